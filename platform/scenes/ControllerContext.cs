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
    IServiceProvider? extras = null,
    ISettingsStore? settings = null)
{
    public ISceneLoader Scenes { get; } = scenes;
    public IPreferenceStore Prefs { get; } = prefs;
    public IPointer Pointer { get; } = pointer;
    public IDebugLog Log { get; } = log;
    public IRandomSource Random { get; } = random;
    public IGameServices Game { get; } = game;

    /// <summary>
    /// The game's settings, apart from the progress in <see cref="Prefs"/>: the ones given with the preferences (the
    /// player's own), else the ones registered with the engine.
    /// </summary>
    public ISettingsStore Settings => settings ?? Require<ISettingsStore>();

    /// <summary>A platform package registered with the engine, or null when none is.</summary>
    public T? Find<T>() where T : class => extras?.GetService(typeof(T)) as T;

    /// <summary>A platform package registered with the engine (for example the ad package).</summary>
    public T Require<T>() where T : class =>
        extras?.GetService(typeof(T)) as T
        ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with the engine");
}
