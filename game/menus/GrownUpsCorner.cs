using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The grown-ups' corner, reached from the home screen through a two-second hold: sound volume, full screen, reset
/// progress and open every level (each behind a second two-second hold, set in the scene data), and the way to the
/// ad settings and the switch page. Each choice takes effect at once; a marker shows the chosen sound step and
/// full-screen setting, and one status line says in plain words what the last choice did.
/// </summary>
public sealed class GrownUpsCorner : Controller
{
    public const string ResetDone = "Progress reset. The old progress is kept in {0}.";
    public const string NothingToReset = "There is no progress to reset.";
    public const string ResetFailed = "Progress was not reset: no copy of it could be saved, so nothing was changed.";
    public const string AllOpen = "Every level is open now.";

    // the sound steps, in the order of SoundVolume.Steps, and the marker put behind the chosen one
    public SceneObject? soundOff;
    public SceneObject? soundQuiet;
    public SceneObject? soundMedium;
    public SceneObject? soundLoud;
    public SceneObject? soundChosen;

    public SceneObject? fullScreenOn;
    public SceneObject? fullScreenOff;
    public SceneObject? fullScreenChosen;

    /// <summary>One line of plain words about the last choice.</summary>
    public SceneObject? status;

    private bool? _shownFullScreen;

    public override void OnSetUp() => ShowSoundStep(SoundVolume.NearestStep(Context.Game.Volume));

    /// <summary>Full screen can also change by F11: the marker follows it.</summary>
    public override void OnFrame()
    {
        bool full = Context.Game.Fullscreen;
        if (full != _shownFullScreen)
        {
            _shownFullScreen = full;
            Mark(fullScreenChosen, full ? fullScreenOn : fullScreenOff);
        }
    }

    public void SoundOff() => ChooseSound(0);
    public void SoundQuiet() => ChooseSound(1);
    public void SoundMedium() => ChooseSound(2);
    public void SoundLoud() => ChooseSound(3);

    public void FullScreenOn() => Context.Game.Fullscreen = true;
    public void FullScreenOff() => Context.Game.Fullscreen = false;

    /// <summary>Removes the entries of every level, and nothing else, keeping a copy of the file first.</summary>
    public void ResetProgress()
    {
        bool done = ProgressRecord.Reset(Context.Prefs, out string? copy);
        Say(!done ? ResetFailed : copy is null ? NothingToReset : string.Format(System.Globalization.CultureInfo.InvariantCulture, ResetDone, copy));
    }

    /// <summary>Writes every level's entry as if it had been solved.</summary>
    public void OpenEveryLevel()
    {
        ProgressRecord.MarkAllSolved(Context.Prefs);
        Say(AllOpen);
    }

    public void AdSettings() => Context.Scenes.LoadScene(LevelCatalogue.AdSettingsScene);

    /// <summary>The page for playing with switches (scanning).</summary>
    public void SwitchPlay() => Context.Scenes.LoadScene(LevelCatalogue.SwitchPlayScene);

    /// <summary>The page for snap help, hints, decoys, calm and high contrast.</summary>
    public void HelpAndSenses() => Context.Scenes.LoadScene(LevelCatalogue.HelpAndSensesScene);

    public void Home() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);

    private void ChooseSound(int step)
    {
        SoundVolume.Choose(Context.Game, Context.Settings, SoundVolume.Steps[step]);
        ShowSoundStep(step);
    }

    private void ShowSoundStep(int step) => Mark(soundChosen, step switch
    {
        0 => soundOff,
        1 => soundQuiet,
        2 => soundMedium,
        _ => soundLoud,
    });

    /// <summary>Puts the marker behind the chosen setting (the switch page's markers too).</summary>
    internal static void Mark(SceneObject? marker, SceneObject? chosen)
    {
        if (marker is null || chosen is null)
        {
            return;
        }
        var p = chosen.Position;
        marker.Position = new Position(p.X, p.Y, marker.Position.Z);
    }

    private void Say(string line) => status?.Text = line;
}
