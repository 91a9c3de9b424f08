using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// A full-screen layer above the scene (an interstitial ad) that takes all input while open: the engine hands the
/// pointer to the layer's buttons instead of the scene's.
/// </summary>
public interface IOverlay
{
    bool IsOpen { get; }

    /// <summary>The objects drawn above the scene while open; its buttons take the pointer.</summary>
    Scene Layer { get; }

    /// <summary>
    /// Each frame while open, before the layer takes the pointer: the overlay may act on keys (the back key) or
    /// close. False when the frame's input is spent (it closed).
    /// </summary>
    bool BeforeInput(InputSnapshot input);

    /// <summary>
    /// The keys and the focus ring work on the layer, and switch scanning steps over it as over a scene (the
    /// grown-up gate); otherwise the layer takes the pointer only and the scan's ring stands still on it.
    /// </summary>
    bool TakesKeys => false;

    /// <summary>The backend has put this open overlay on screen with all its pictures (an ad counts its impression here).</summary>
    void Presented()
    {
    }
}
