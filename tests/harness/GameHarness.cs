using System.Numerics;
using ShadowMatch.Game;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Backends.Headless;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// The real game, headless: the real scene files, the real preference file in a fresh folder, a scripted pointer
/// and keyboard, recorded log, sound and opened addresses, and a seeded random source.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly IDisposable _language;
    private static readonly Lazy<SceneCatalog> s_catalog = new(() => SceneCatalog.Load(GameLauncher.GameRoot, GameLauncher.CreateRegistry()));

    private GameHarness(SceneCatalog catalog, TempFolder folder, string? scene, Random random, bool trace, AdPackageOptions? ads, bool mute,
        Action<ProfileBook>? configure)
    {
        // the test's own language (English unless it chose one), which a choice in the corner changes for it alone
        _language = Translation.UseHere(Translation.Current);
        Catalog = catalog;
        Folder = folder;
        Errors = new StringWriter();
        Diagnostics = new EngineDiagnostics(Errors, trace);
        Prefs = new FilePreferenceStore(folder.Path, new StorageReport(Errors));
        Settings = GameComposition.OpenSettings(Prefs);
        Profiles = new ProfileBook(folder.Path, Prefs.Report, Prefs, Settings);
        configure?.Invoke(Profiles);
        var first = GameLauncher.ResolveScene(Catalog, scene) ?? throw new ArgumentException($"no scene {scene}");
        Engine = GameComposition.Start(first, Catalog, Backend, Prefs, Settings, Log, Diagnostics, new SystemRandomSource(random), Urls, ads ?? QuietAds,
            mute: mute, profiles: Profiles);
    }

    /// <summary>
    /// The ad settings unless a test gives its own: loads are asked for but never answered, so no ad window ever
    /// covers a scene a test is driving and no ad line appears in its log.
    /// </summary>
    public static AdPackageOptions QuietAds => new()
    {
        HouseCardsFolder = Path.Combine(GameLauncher.GameRoot, SceneCatalog.AssetsFolderName, GamePackages.HouseCardsFolder),
        BannerPlacementId = ShadowMatch.Game.Ads.AdPlacements.Banner,
        Scenes = GamePackages.AdScenes,
        DefaultNetwork = new SilentAdNetwork(),
    };

    /// <summary>The game's scene list, read and checked once for all tests.</summary>
    public static SceneCatalog GameCatalog => s_catalog.Value;

    public SceneCatalog Catalog { get; }

    public TempFolder Folder { get; }
    public HeadlessBackend Backend { get; } = new();
    public RecordingDebugLog Log { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public StringWriter Errors { get; }
    public EngineDiagnostics Diagnostics { get; }
    public FilePreferenceStore Prefs { get; private set; }
    public FileSettingsStore Settings { get; }

    /// <summary>The children of the game (child 1 is <see cref="Prefs"/> and <see cref="Settings"/>).</summary>
    public ProfileBook Profiles { get; }
    public GameEngine Engine { get; }

    public Scene Scene => Engine.Scene;

    /// <summary>
    /// Starts the game at a scene (position or name); <paramref name="prefs"/> are written first, the game's settings
    /// among them to settings.json and the rest to prefs.json.
    /// </summary>
    /// <remarks><paramref name="mute"/>: as --mute does.</remarks>
    /// <remarks><paramref name="children"/>: adds, names and chooses children before the first scene starts.</remarks>
    public static GameHarness Start(string? scene = null, IReadOnlyDictionary<string, int>? prefs = null, int seed = 1, bool trace = false,
        AdPackageOptions? ads = null, bool mute = false, Action<ProfileBook>? children = null) =>
        Start(GameCatalog, scene, prefs, seed, trace, ads, mute, children);

    /// <summary>Starts a scene list of the test's own (see <see cref="SceneFixture"/>).</summary>
    /// <remarks><paramref name="ads"/> replaces the game's ad package settings (a test clock, short timeouts).</remarks>
    public static GameHarness Start(SceneCatalog catalog, string? scene, IReadOnlyDictionary<string, int>? prefs = null, int seed = 1, bool trace = false,
        AdPackageOptions? ads = null, bool mute = false, Action<ProfileBook>? children = null)
    {
        var folder = new TempFolder();
        if (prefs is not null)
        {
            // the game's settings go where the game keeps them, the rest into prefs.json
            using var store = new FilePreferenceStore(folder.Path);
            using var settings = new FileSettingsStore(folder.Path);
            foreach (var (k, v) in prefs)
            {
                if (GrownUpSetting.AllKeys.Contains(k))
                {
                    settings.SetInt(k, v);
                }
                else
                {
                    store.SetInt(k, v);
                }
            }
        }
        return new GameHarness(catalog, folder, scene, new Random(seed), trace, ads, mute, children);
    }

    /// <summary>
    /// Starts the game at a scene with <paramref name="settings"/> (numbers) and <paramref name="texts"/> written to
    /// settings.json first, as a grown-up's earlier choices (or a person's edits) would have left them.
    /// </summary>
    public static GameHarness StartWithSettings(string? scene, IReadOnlyDictionary<string, int> settings,
        IReadOnlyDictionary<string, string>? texts = null, bool trace = false)
    {
        var folder = new TempFolder();
        using (var store = new FileSettingsStore(folder.Path))
        {
            foreach (var (k, v) in settings)
            {
                store.SetInt(k, v);
            }
            foreach (var (k, v) in texts ?? new Dictionary<string, string>())
            {
                store.SetString(k, v);
            }
        }
        return new GameHarness(GameCatalog, folder, scene, new Random(1), trace, null, mute: false, configure: null);
    }

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new ArgumentException($"scene {Scene.Name} has no object {name}");

    public T Controller<T>() where T : ShadowMatch.Platform.Scenes.Controller =>
        Scene.FindController<T>() ?? throw new ArgumentException($"scene {Scene.Name} has no {typeof(T).Name}");

    /// <summary>Runs frames until the script is used up, then <paramref name="extra"/> more.</summary>
    public void Run(int extra = 1)
    {
        while (Backend.PendingFrames > 0)
        {
            Step();
        }
        for (int i = 0; i < extra; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames while the last scene is still held on screen (a solved level celebrating), then
    /// <paramref name="extra"/> more; a hold is never longer than two seconds.
    /// </summary>
    public void RunThroughHold(int extra = 1)
    {
        Run(0);
        for (int i = 0; i < 150 && Engine.Transition.Holding is not null; i++)
        {
            Step();
        }
        if (Engine.Transition.Holding is not null)
        {
            throw new InvalidOperationException("the last scene was still held after 150 frames");
        }
        Run(extra);
    }

    private void Step() => Engine.Frame(Backend.FrameSeconds);

    /// <summary>Presses on <paramref name="from"/>, moves there in a few steps, lets go, and runs the frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Backend.PointerDown(from);
        for (int i = 1; i <= steps; i++)
        {
            Backend.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }
        Backend.PointerUp();
        Run();
    }

    /// <summary>Drags the named object by its centre onto the point.</summary>
    public void Drag(string obj, Vector2 to)
    {
        var p = Object(obj).Position;
        Drag(new Vector2(p.X, p.Y), to);
    }

    /// <summary>Drags the named object onto the centre of another.</summary>
    public void DragOnto(string obj, string target)
    {
        var t = Object(target).Position;
        Drag(obj, new Vector2(t.X, t.Y));
    }

    /// <summary>Presses and releases on the named object's centre.</summary>
    public void Click(string obj)
    {
        var p = Object(obj).Position;
        var at = new Vector2(p.X, p.Y);
        Backend.PointerDown(at);
        Backend.PointerUp();
        Run();
    }

    /// <summary>Keeps the pointer down on a scene object for <paramref name="seconds"/> of frames (grown-up controls), then lets go.</summary>
    public void Hold(string name, double seconds = 2.1)
    {
        var p = Object(name).Position;
        Backend.PointerDown(new System.Numerics.Vector2(p.X, p.Y));
        Backend.Idle((int)Math.Round(seconds / Backend.FrameSeconds));
        Backend.PointerUp();
        Run();
    }

    /// <summary>The grown-up gate is open: presses the numerals it asks for, in order, with quick taps.</summary>
    public void AnswerGate()
    {
        var gate = Engine.Gate;
        if (!gate.IsOpen || gate.Locked)
        {
            throw new InvalidOperationException("the grown-up gate is not asking");
        }
        foreach (int numeral in gate.Asked.ToArray())
        {
            Press(gate.KeyFor(numeral));
        }
    }

    /// <summary>Holds a gated control of the scene for its time, then answers the grown-up gate, as a grown-up does.</summary>
    public void HoldThroughGate(string name) => HoldThroughGate(Object(name));

    /// <summary>Holds a gated control (of the scene or the ad window) for its time, then answers the grown-up gate.</summary>
    public void HoldThroughGate(SceneObject target)
    {
        Hold(target, ShadowMatch.Platform.Input.GrownUpGate.HoldSeconds + 0.1);
        AnswerGate();
    }

    /// <summary>Presses and lets go at the centre of an object (of the scene or the ad window).</summary>
    public void Press(SceneObject target) =>
        Press(new System.Numerics.Vector2(target.Position.X, target.Position.Y));

    /// <summary>Presses and lets go at a canvas point (a quick tap).</summary>
    public void Press(System.Numerics.Vector2 at) => Hold(at, 0);

    /// <summary>Keeps the pointer down on an object (of the scene or the ad window) for <paramref name="seconds"/> of frames, then lets go.</summary>
    public void Hold(SceneObject target, double seconds) =>
        Hold(new System.Numerics.Vector2(target.Position.X, target.Position.Y), seconds);

    private void Hold(System.Numerics.Vector2 at, double seconds)
    {
        Backend.PointerMove(at);
        Backend.PointerDown(at);
        Backend.Idle((int)Math.Round(seconds / Backend.FrameSeconds));
        Backend.PointerUp();
        Run();
    }

    /// <summary>Reopens the preference file as a restarted game would.</summary>
    public FilePreferenceStore ReopenPrefs() => new(Folder.Path);

    /// <summary>The settings file as the next run of the game opens it.</summary>
    public FileSettingsStore ReopenSettings() => new(Folder.Path);

    public void Dispose()
    {
        // the worker that prepares the grown-up's pictures ends before its folder goes
        (Engine.Services.GetService(typeof(ShadowMatch.Game.Pictures.MyPictures)) as IDisposable)?.Dispose();
        Profiles.Dispose();
        Settings.Dispose();
        Prefs.Dispose();
        Folder.Dispose();
        _language.Dispose();
    }
}
