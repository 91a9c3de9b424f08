using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>A full-screen layer above the scene (an interstitial ad) that takes all input while open.</summary>
public interface IOverlay
{
    bool IsOpen { get; }

    /// <summary>The objects drawn above the scene while open.</summary>
    Scene Layer { get; }

    /// <summary>Gets the frame's input instead of the scene while open.</summary>
    void HandleInput(InputSnapshot input, double dt);

    /// <summary>The backend has put this open overlay on screen with all its pictures (an ad counts its impression here).</summary>
    void Presented()
    {
    }
}
