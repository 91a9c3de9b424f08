using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Scenes;

/// <summary>The platform as a controller reaches it.</summary>
public sealed class ControllerContext(
    ISceneLoader scenes,
    IPreferenceStore prefs,
    IPointer pointer,
    IDebugLog log,
    IRandomSource random,
    IGameServices game,
    IServiceProvider? extras = null)
{
    public ISceneLoader Scenes { get; } = scenes;
    public IPreferenceStore Prefs { get; } = prefs;
    public IPointer Pointer { get; } = pointer;
    public IDebugLog Log { get; } = log;
    public IRandomSource Random { get; } = random;
    public IGameServices Game { get; } = game;

    /// <summary>The game's settings, apart from the progress in <see cref="Prefs"/> (registered with the engine).</summary>
    public ISettingsStore Settings => Require<ISettingsStore>();

    /// <summary>A platform package registered with the engine (for example the ad package).</summary>
    public T Require<T>() where T : class =>
        extras?.GetService(typeof(T)) as T
        ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with the engine");
}
