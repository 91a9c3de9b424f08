using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>The desktop window (placeholder until the window backend lands).</summary>
public sealed class RaylibBackend : IBackend
{
    private RaylibBackend()
    {
    }

    public IAudioOutput Audio => throw new NotImplementedException();

    /// <summary>Opens the window; throws <see cref="BackendUnavailableException"/> when there is no display.</summary>
    public static RaylibBackend Open(WindowSettings settings, AssetLocator assets, EngineDiagnostics diagnostics) =>
        throw new BackendUnavailableException("the window backend is not built yet");

    public bool Poll(InputSnapshot input) => false;

    public void SceneStarted(Scene scene)
    {
    }

    public void SceneEnded(Scene scene)
    {
    }

    public void Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
    }

    public double EndFrame() => 1.0 / 60;

    public void Dispose()
    {
    }
}
