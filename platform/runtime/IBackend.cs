using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Runtime;

/// <summary>Window, devices and drawing. The Raylib window and the headless test backend implement it.</summary>
public interface IBackend : IDisposable
{
    IAudioOutput Audio { get; }

    /// <summary>The window fills the screen; setting it switches at once (a backend without a window only remembers it).</summary>
    bool Fullscreen { get; set; }

    /// <summary>Reads the devices into <paramref name="input"/>; false once the window has been closed.</summary>
    bool Poll(InputSnapshot input);

    /// <summary>A scene became active: make its pictures ready (they may be cached already).</summary>
    void SceneStarted(Scene scene);

    /// <summary>
    /// <paramref name="scene"/> has been put on screen whole, every picture of it drawn (a window may keep the last
    /// picture up a moment while a new scene's pictures are made). Asked after each <see cref="Present"/>.
    /// </summary>
    bool HasDrawn(Scene scene);

    /// <summary>A scene ended: free or cache what it used.</summary>
    void SceneEnded(Scene scene);

    /// <summary>
    /// Draws what changed: the scene as its motion poses it, the held figure above it, particles, rings, the idle
    /// hint's hand, then open overlays; while <paramref name="transition"/> fades, the scene over the last picture.
    /// </summary>
    void Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, SceneTransition transition);

    /// <summary>Waits for the next frame; returns the seconds the frame took.</summary>
    double EndFrame();
}
