/*
 * Starts the game without a window, so that a benchmark can step its engine by hand. The
 * constructor makes the folder first, because the preference store is opened on it, and the engine
 * last, because it takes the catalogue, backend and both stores.
 */
using ShadowMatch.Game;
using ShadowMatch.Platform.Backends.Headless;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Bench;

/// <summary>The real game on the headless backend, with its preference and settings files in a temp folder.</summary>
internal sealed class BenchGame : IDisposable
{
    public BenchGame(string scene)
    {
        Folder = Path.Combine(Path.GetTempPath(), "shadow-match-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Catalog = SceneCatalog.Load(GameLauncher.GameRoot, GameLauncher.CreateRegistry());
        Prefs = new FilePreferenceStore(Folder);
        Settings = GameComposition.OpenSettings(Prefs);
        // Seed 1 gives the same random sequence in each run; the scene name must be one the
        // catalogue can resolve.
        Engine = GameComposition.Start(GameLauncher.ResolveScene(Catalog, scene)!, Catalog, Backend, Prefs, Settings, new RecordingDebugLog(),
            new EngineDiagnostics(TextWriter.Null, false), new SystemRandomSource(new Random(1)), new RecordingUrlOpener());
    }

    public string Folder { get; }
    public SceneCatalog Catalog { get; }
    public HeadlessBackend Backend { get; } = new();
    public FilePreferenceStore Prefs { get; }
    public FileSettingsStore Settings { get; }
    public GameEngine Engine { get; }

    public void Dispose()
    {
        // The settings, opened on the preferences, close before them, and the folder goes last.
        Settings.Dispose();
        Prefs.Dispose();
        Directory.Delete(Folder, true);
    }
}
