using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game;

/// <summary>Puts the game together: data folder, preference store, scenes, window, engine.</summary>
public static class GameLauncher
{
    public const string Title = "Shadow Match";

    /// <summary>The folder that holds scenes.json and assets/ (beside the executable).</summary>
    public static string GameRoot => AppContext.BaseDirectory;

    /// <summary>The window's icon, drawn from assets/art/ui/app-icon.svg when the game is built (game/Icons.targets).</summary>
    public static IReadOnlyList<string> IconFiles { get; } =
        [.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(n => Path.Combine(GameRoot, "icons", "hicolor", $"{n}x{n}", "apps", "org.shadowmatch.game.png"))];

    public static ControllerRegistry CreateRegistry() => GameControllers.CreateRegistry();

    /// <summary>Reads and checks every scene file on a worker.</summary>
    public static Task<SceneCatalog> LoadCatalogAsync() => Task.Run(() => SceneCatalog.Load(GameRoot, CreateRegistry()));

    /// <summary>
    /// Runs the game with the scene data being read by <paramref name="loading"/>. The window opens meanwhile; when
    /// several things are wrong the message is about the first of: scene data, --scene, data folder, window.
    /// </summary>
    public static int Run(GameOptions options, Task<SceneCatalog> loading)
    {
        var errors = Console.Error;
        var engineLines = new HeldLines(errors);
        var diagnostics = new EngineDiagnostics(engineLines, options.Trace);

        string? folder = null, folderProblem = null;
        try
        {
            folder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            folderProblem = $"cannot use the data folder: {e.Message}";
        }

        // the first scene's sounds are synthesised on a worker while the window opens, not when the scene is built
        _ = loading.ContinueWith(t => PrepareSounds(t.Result, options.Scene), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

        RaylibBackend? backend = null;
        string? windowProblem = null;
        if (folder is not null)
        {
            try
            {
                backend = RaylibBackend.Open(new WindowSettings(Title, options.Width, options.Height, options.Fullscreen, IconFiles), diagnostics);
            }
            catch (BackendUnavailableException e)
            {
                windowProblem = e.Message;
            }
        }

        using (backend)
        {
            SceneCatalog catalog;
            try
            {
                catalog = loading.GetAwaiter().GetResult();
            }
            catch (SceneDataException e)
            {
                errors.WriteLine($"shadow-match: {e.Message}");
                return 1;
            }

            var start = ResolveScene(catalog, options.Scene);
            if (start is null)
            {
                errors.WriteLine($"shadow-match: --scene \"{options.Scene}\" is neither a scene position (0 to {catalog.Entries.Count - 1}) nor a scene name");
                return 2;
            }
            if ((folderProblem ?? windowProblem) is { } problem)
            {
                errors.WriteLine($"shadow-match: {problem}");
                return 1;
            }

            engineLines.Release();
            using var prefs = new FilePreferenceStore(folder!);
            var engine = GameComposition.Start(start, catalog, backend!, prefs, new ConsoleDebugLog(), diagnostics, dataFolder: folder, mute: options.Mute,
                scan: options.Scan);
            engine.MotionSpeed = 1 / options.SlowMotion;
            engine.Run(options.QuitAfterFrames ?? long.MaxValue);
        }
        return 0;
    }

    private static void PrepareSounds(SceneCatalog catalog, string? scene)
    {
        if (ResolveScene(catalog, scene) is { } first)
        {
            catalog.Sounds.Prepare(first.Plan.SoundFiles());
        }
    }

    public static SceneEntry? ResolveScene(SceneCatalog catalog, string? scene)
    {
        if (scene is null)
        {
            return catalog.Get(LevelCatalogue.HomeScene);
        }
        return int.TryParse(scene, System.Globalization.NumberStyles.None, null, out int position) ? catalog.Get(position) : catalog.Get(scene);
    }
}
