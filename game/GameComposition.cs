using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Game.Sessions;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game;

/// <summary>
/// Builds the engine with the game's packages and starts its first scene: the one place the window game, the test
/// harness and the benchmarks put it together, so all three run the same game.
/// </summary>
public static class GameComposition
{
    /// <param name="ads">The ad package's settings; the game's own (<see cref="GamePackages.AdOptions"/>) unless given.</param>
    /// <param name="dataFolder">The data folder the preferences live in; the game's own ad settings keep the ad package's files there.</param>
    /// <param name="mute">Start without sound (--mute); otherwise at the volume a grown-up chose.</param>
    /// <param name="scan">Switch scanning on at this step time for the run (--scan); otherwise as a grown-up chose.</param>
    /// <param name="dwell">Dwell on at this time for the run (--dwell); otherwise as a grown-up chose.</param>
    /// <param name="settings">The game's settings (<see cref="OpenSettings"/>), which controllers reach as <c>Context.Settings</c>.</param>
    /// <param name="profiles">
    /// The children of the game: the one chosen (<see cref="ProfileBook.Current"/>) plays with its own stores instead
    /// of <paramref name="prefs"/> and <paramref name="settings"/>, and choosing another one later gives the next
    /// scene that child's stores and settings. Null: one child, with the stores given.
    /// </param>
    /// <param name="language">
    /// The grown-ups' language and the catalogues (the game's own words/ folder unless given); the texts shown come from
    /// <see cref="ShadowMatch.Platform.Words.Translation.Current"/>, which the caller sets.
    /// </param>
    /// <param name="storage">
    /// Where the files of the data folder tell their troubles (<see cref="FilePreferenceStore.Report"/>), so that the ad
    /// package's file shares it; its own line each when null.
    /// </param>
    /// <param name="pictures">
    /// The grown-up's own pictures; null: the folder the settings name, else my-pictures in the data folder (that of
    /// <paramref name="dataFolder"/>, else of <paramref name="prefs"/>), with its cut-outs in <paramref name="cutouts"/>.
    /// </param>
    /// <param name="cutouts">Where the cut-outs of the pictures are kept; null: a cut-outs folder in the data folder.</param>
    /// <param name="folders">Opens a folder in the file manager; the desktop's own unless given.</param>
    public static GameEngine Start(SceneEntry first, SceneCatalog catalog, IBackend backend, IPreferenceStore prefs, ISettingsStore settings,
        IDebugLog log, EngineDiagnostics diagnostics, IRandomSource? random = null, IUrlOpener? urls = null, AdPackageOptions? ads = null,
        string? dataFolder = null, bool mute = false, double? scan = null, StorageReport? storage = null, ProfileBook? profiles = null,
        double? dwell = null, MyPictures? pictures = null, string? cutouts = null, IFolderOpener? folders = null, GameLanguage? language = null)
    {
        // the language is the computer's, kept with the data folder's own settings whoever plays
        language ??= new GameLanguage(GameLanguage.FolderIn(Path.GetDirectoryName(catalog.Assets.Root)!, diagnostics.Warn), settings);
        string? data = dataFolder ?? (prefs as FilePreferenceStore)?.Folder;
        if (pictures is null && data is not null)
        {
            pictures = new MyPictures(MyPictures.FolderIn(data, settings), cutouts ?? Path.Combine(data, MyPictures.CutoutsFolderName), settings, diagnostics);
            pictures.Start();
        }
        profiles ??= new ProfileBook(prefs, settings);
        (prefs, settings) = profiles.StoresOf(profiles.Current);
        var engine = new GameEngine(catalog, backend, prefs, log, diagnostics, random, urls);
        engine.Services.Add(settings);
        GamePackages.Register(engine, ads, dataFolder, storage);
        var choice = new PictureChoice(diagnostics);
        engine.AddOverlay(choice);
        engine.Services.Add(choice);
        engine.Services.Add(profiles);
        engine.Services.Add(language);
        if (pictures is not null)
        {
            engine.Services.Add(pictures);
        }
        engine.Services.Add(folders ?? new DesktopFolderOpener(diagnostics));
        engine.Services.Add(diagnostics);
        engine.Services.Add(new SessionRecord(profiles, storage ?? new StorageReport(), () => InForce(engine)));
        profiles.Assets = catalog.Assets;
        UseSettings(engine, prefs, settings, mute, scan, dwell, diagnostics);
        profiles.Chosen += (id, p, s) =>
        {
            diagnostics.Trace(FormattableString.Invariant($"profile-chosen {id}"));
            engine.UseStores(p, s);
            UseSettings(engine, p, s, mute, scan, dwell, diagnostics);
        };
        engine.Scan.Tick = LoadSound(catalog, ScanTick, diagnostics);
        engine.Scan.Sounds = new Lazy<ScanSounds>(() => LoadScanSounds(catalog, diagnostics), LazyThreadSafetyMode.None);
        engine.Start(first);
        return engine;
    }

    /// <summary>The help and senses the child plays with now, for the session record.</summary>
    private static PlaySettings InForce(GameEngine engine) => new(
        (int)MathF.Round(engine.Snap.Radius),
        engine.MotionSettings.HintAfterSeconds is { } h ? (int)MathF.Round(h) : null,
        engine.Look.DecoysShown,
        engine.MotionSettings.Calm,
        engine.Look.HighContrast,
        engine.Scan.On,
        engine.Dwell.On,
        (int)MathF.Round(engine.Volume * 100));

    /// <summary>A child's settings in force: its volume (unless --mute), its switch scanning (unless --scan), its stars.</summary>
    private static void UseSettings(GameEngine engine, IPreferenceStore prefs, ISettingsStore settings, bool mute, double? scan, double? dwell,
        EngineDiagnostics diagnostics)
    {
        SoundVolume.ApplyAtStart(engine, settings, mute);
        SwitchScanning.ApplyAtStart(engine.Scan, settings, scan, diagnostics);
        StarRecord.TakeOverAtStart(settings, prefs);
        HelpAndSenses.ApplyAtStart(engine.Snap, engine.MotionSettings, engine.Look, settings, diagnostics.Warn);
        Dwelling.ApplyAtStart(engine.Dwell, settings, dwell, diagnostics);
    }

    /// <summary>
    /// The game's settings file, beside <paramref name="prefs"/> in its data folder and telling its troubles where the
    /// preferences tell theirs: on a first start the settings an earlier version kept in prefs.json are taken from there
    /// (read only, never written back).
    /// </summary>
    public static FileSettingsStore OpenSettings(FilePreferenceStore prefs) =>
        new(prefs.Folder, prefs.Report, prefs, GrownUpSetting.Keys);

    /// <summary>The soft tick of each step of switch scanning.</summary>
    public const string ScanTick = "sounds/scan-tick.tone.json";

    /// <summary>How many figure motifs the step sounds have (sounds/scan-figure-1.tone.json and on).</summary>
    public const int ScanMotifs = 6;

    /// <summary>
    /// The step sounds of switch scanning: a button, "put it back", and a motif a figure, which silhouettes play an
    /// octave lower. A motif that cannot be made is left out (one line on standard error).
    /// </summary>
    private static ScanSounds LoadScanSounds(SceneCatalog catalog, EngineDiagnostics diagnostics)
    {
        var figures = new List<SoundClip>(ScanMotifs);
        var places = new List<SoundClip>(ScanMotifs);
        for (int i = 1; i <= ScanMotifs; i++)
        {
            string asset = $"sounds/scan-figure-{i}.tone.json";
            if (LoadSound(catalog, asset, diagnostics) is { } high && LoadSound(catalog, asset, diagnostics, 0.5) is { } low)
            {
                figures.Add(high);
                places.Add(low);
            }
        }
        return new ScanSounds(LoadSound(catalog, "sounds/scan-button.tone.json", diagnostics),
            LoadSound(catalog, "sounds/scan-put-back.tone.json", diagnostics), figures, places);
    }

    /// <summary>One of the game's own sounds; a sound that cannot be made is one line on standard error, and silence.</summary>
    private static SoundClip? LoadSound(SceneCatalog catalog, string asset, EngineDiagnostics diagnostics, double pitch = 1)
    {
        try
        {
            return SoundLoader.Load(catalog.Assets.Resolve(asset) ?? asset, pitch);
        }
        catch (SoundException e)
        {
            diagnostics.Warn($"error: {e.Message}");
            return null;
        }
    }
}
