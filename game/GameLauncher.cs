using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Platform.Backends.Sdl;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game;

/// <summary>Puts the game together: data folder, preference store, scenes, window, engine.</summary>
public static class GameLauncher
{
    public const string Title = "Shadow Match";

    /// <summary>The folder that holds scenes.json and assets/: beside the executable, or a macOS bundle's Contents/Resources.</summary>
    public static string GameRoot { get; } = SceneDataFolder.Find(AppContext.BaseDirectory);

    /// <summary>The window's icon, drawn from assets/art/ui/app-icon.svg when the game is built (game/Icons.targets).</summary>
    public static IReadOnlyList<string> IconFiles { get; } =
        [.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(n => Path.Combine(GameRoot, "icons", "hicolor", $"{n}x{n}", "apps", "org.shadowmatch.game.png"))];

    /// <summary>What to do when the game's own files do not read: they came damaged or incomplete.</summary>
    public static string DamagedFiles => CommandLineTexts.DamagedFiles;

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
            folderProblem = CommandLineTexts.DataFolderUnusable.Format(e.Message.TrimEnd('.'));
        }

        // the first scene's sounds are synthesised on a worker while the window opens, not when the scene is built,
        // and the window opens the fonts meanwhile only if that scene shows text (its own continuation: the answer
        // does not wait for the sounds)
        _ = loading.ContinueWith(t => PrepareSounds(t.Result, FirstScene(t.Result, options)), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        var showsText = loading.ContinueWith(t => FirstScene(t.Result, options)?.Plan.ShowsText ?? false, CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

        IBackend? backend = null;
        string? windowProblem = null;
        if (folder is not null)
        {
            try
            {
                backend = OpenWindow(options.Backend, new WindowSettings(Title, options.Width, options.Height, options.Fullscreen || options.Kiosk, IconFiles, showsText), diagnostics);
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
                errors.WriteLine($"shadow-match: {e.Message.TrimEnd('.')}. {DamagedFiles}");
                return 1;
            }

            if (options.Level is not null && options.Scene is not null)
            {
                errors.WriteLine($"shadow-match: {CommandLineTexts.LevelAndScene.Text}");
                return 2;
            }
            var start = FirstScene(catalog, options);
            if (start is null)
            {
                errors.WriteLine($"shadow-match: {UnknownScene(catalog, options.Scene!)}");
                return 2;
            }
            if ((folderProblem ?? windowProblem) is { } problem)
            {
                errors.WriteLine($"shadow-match: {problem}");
                return 1;
            }

            engineLines.Release();
            using var prefs = new FilePreferenceStore(folder!, new StorageReport(errors));
            using var settings = GameComposition.OpenSettings(prefs);
            var language = new GameLanguage(GameLanguage.FolderIn(GameRoot, diagnostics.Warn), settings);
            Translation.Use(language.Chosen);
            using var profiles = new ProfileBook(folder!, prefs.Report, prefs, settings);
            if (options.Profile is { } wanted)
            {
                if (profiles.Find(wanted) is not { } child)
                {
                    // the name given is a child's: it is not repeated here
                    errors.WriteLine($"shadow-match: {CommandLineTexts.NoSuchChild.Format(profiles.Profiles.Count)}");
                    return 2;
                }
                profiles.Choose(child.Id);
            }
            var engine = GameComposition.Start(start, catalog, backend!, prefs, settings, new ConsoleDebugLog(), diagnostics, dataFolder: folder, mute: options.Mute,
                scan: options.Scan, storage: prefs.Report, profiles: profiles, dwell: options.Dwell,
                cutouts: Pictures.MyPictures.UserCutoutsFolder(), language: language);
            engine.AskBeforeLeaving = options.Kiosk;
            engine.MotionSpeed = 1 / options.SlowMotion;
            engine.Run(options.QuitAfterFrames ?? long.MaxValue);
        }
        return 0;
    }

    /// <summary>
    /// Opens the window through <paramref name="backend"/> ("raylib" or "sdl"), or by default through Raylib, and
    /// through SDL where Raylib's cannot open (a screen without OpenGL 3.3), with one line saying so. A build without
    /// Raylib's library (linux-arm64) opens SDL's window as its own, with no line.
    /// </summary>
    private static IBackend OpenWindow(string? backend, WindowSettings settings, EngineDiagnostics diagnostics)
    {
        if (backend == SdlName || (backend is null && !RaylibBackend.Shipped))
        {
            return SdlBackend.Open(settings, diagnostics);
        }
        try
        {
            return RaylibBackend.Open(settings, diagnostics);
        }
        catch (BackendUnavailableException raylib) when (backend is null)
        {
            try
            {
                var sdl = SdlBackend.Open(settings, diagnostics);
                diagnostics.Warn($"note: the OpenGL window cannot open on this screen, so the game draws through SDL ({sdl.RendererName} renderer) instead");
                return sdl;
            }
            catch (BackendUnavailableException)
            {
                throw raylib; // no window at all: the first problem says what to do
            }
        }
    }

    /// <summary>The --backend values.</summary>
    public const string RaylibName = "raylib", SdlName = "sdl";

    /// <summary>A --scene that names no scene: every scene there is, by position and name, to pick from.</summary>
    public static string UnknownScene(SceneCatalog catalog, string scene) =>
        CommandLineTexts.NoSuchScene.Format(scene, string.Join(", ", catalog.Entries.Select(e => FormattableString.Invariant($"{e.Position} {e.Name}"))));

    /// <summary>The scene the game opens on (--level, else --scene, else home); null when the one asked for does not exist.</summary>
    private static SceneEntry? FirstScene(SceneCatalog catalog, GameOptions options) =>
        options.Level is { } level ? catalog.Get(LevelCatalogue.ScenePositionOf(level)) : ResolveScene(catalog, options.Scene);

    private static void PrepareSounds(SceneCatalog catalog, SceneEntry? first)
    {
        if (first is not null)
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
