using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The grown-ups' corner, reached from the home screen through the grown-up gate: sound volume, full screen, clear
/// progress (and undo that) and open every level (each behind a second two-second hold, set in the scene data), and
/// the way to the ad settings, the ad test page and the switch page. Each choice takes effect at once; a marker
/// shows the chosen sound step and full-screen setting, and one status line says in plain words what the last
/// choice did. No sentence names a file.
/// </summary>
public sealed class GrownUpsCorner : Controller
{
    public static readonly Phrase ResetDone = new("corner/cleared", "Progress cleared.");
    public static readonly Phrase NothingToReset = new("corner/nothing to clear", "There is no progress to clear.");
    public static readonly Phrase ResetFailed = new("corner/not cleared", "Progress was not cleared: no copy of it could be kept, so nothing was changed.");
    public static readonly Phrase AllOpen = new("corner/every level open", "Every level is open now. Stars stay on the levels your child solved.");
    public static readonly Phrase UndoDone = new("corner/undone", "Progress is back as it was before it was cleared.");
    public static readonly Phrase UndoGone = new("corner/undo gone", "The cleared progress can no longer be brought back.");

    /// <summary>What a sound choice says, by step.</summary>
    public static IReadOnlyList<Phrase> SoundSaid { get; } =
    [
        new("corner/sound off", "Sound: off"),
        new("corner/sound quiet", "Sound: quiet"),
        new("corner/sound medium", "Sound: medium"),
        new("corner/sound loud", "Sound: loud"),
    ];

    public static readonly Phrase FullScreenSaidOn = new("corner/full screen on", "Full screen: on");
    public static readonly Phrase FullScreenSaidOff = new("corner/full screen off", "Full screen: off");

    /// <summary>The setting that remembers the copy the last clearing kept, so the corner offers its undo until it is used or gone.</summary>
    public const string UndoCopyKey = "ProgressUndoCopy";

    /// <summary>The sound steps, in the order of <see cref="SoundVolume.Steps"/> (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] sounds = [];

    /// <summary>The marker put behind the chosen sound step.</summary>
    public SceneObject? soundChosen;

    public SceneObject? fullScreenOn;
    public SceneObject? fullScreenOff;
    public SceneObject? fullScreenChosen;

    /// <summary>One line of plain words about the last choice.</summary>
    public SceneObject? status;

    /// <summary>Shown while a clearing of the progress can be undone.</summary>
    public SceneObject? undo;

    private bool? _shownFullScreen;

    public override void OnSetUp()
    {
        ShowSoundStep(SoundVolume.NearestStep(Context.Game.Volume));
        undo?.Active = UndoCopy() is not null;
    }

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

    /// <summary>The sound step at place <paramref name="step"/> of the row, counting from 1 (bound as "GrownUpsCorner.Sound(n)").</summary>
    public void Sound(int step)
    {
        if (step >= 1 && step <= SoundVolume.Steps.Count)
        {
            ChooseSound(step - 1);
        }
    }

    public void FullScreenOn()
    {
        Context.Game.Fullscreen = true;
        Say(FullScreenSaidOn);
    }

    public void FullScreenOff()
    {
        Context.Game.Fullscreen = false;
        Say(FullScreenSaidOff);
    }

    /// <summary>Removes the entries of every level, and nothing else, keeping a copy of the file first; the copy makes the undo.</summary>
    public void ResetProgress()
    {
        StarRecord.TakeOverOnce(Context.Settings, Context.Prefs);
        bool done = ProgressRecord.Reset(Context.Prefs, out string? copy);
        if (done && copy is not null)
        {
            Context.Settings.SetString(UndoCopyKey, copy);
            undo?.Active = true;
        }
        Say(!done ? ResetFailed : copy is null ? NothingToReset : ResetDone);
    }

    /// <summary>
    /// Brings back the progress the last clearing removed: from its copy, every level entry that holds its own level's
    /// number (what a solved level holds, and nothing else) is written back; what was played since stays.
    /// </summary>
    public void UndoReset()
    {
        var copy = UndoCopy();
        Context.Settings.SetString(UndoCopyKey, "");
        undo?.Active = false;
        if (copy is null)
        {
            Say(UndoGone);
            return;
        }
        StarRecord.TakeOverOnce(Context.Settings, Context.Prefs);
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            if (copy.TryGetValue(ProgressRecord.KeyOf(n), out int value) && value == n && !ProgressRecord.IsSolved(Context.Prefs, n))
            {
                ProgressRecord.MarkSolved(Context.Prefs, n);
            }
        }
        Say(UndoDone);
    }

    /// <summary>Opens every level by writing its entry as solved; the stars stay the child's own.</summary>
    public void OpenEveryLevel()
    {
        StarRecord.TakeOverOnce(Context.Settings, Context.Prefs);
        ProgressRecord.MarkAllSolved(Context.Prefs);
        Say(AllOpen);
    }

    public void AdSettings() => Context.Scenes.LoadScene(LevelCatalogue.AdSettingsScene);

    /// <summary>The ad package's banner test page, loaded by name (no ad scene controller here, so no ad is asked for).</summary>
    public void AdView() => Context.Scenes.LoadScene(LevelCatalogue.AdViewScene);

    /// <summary>The page for playing with switches (scanning).</summary>
    public void SwitchPlay() => Context.Scenes.LoadScene(LevelCatalogue.SwitchPlayScene);

    /// <summary>The page for snap help, hints, decoys, calm and high contrast.</summary>
    public void HelpAndSenses() => Context.Scenes.LoadScene(LevelCatalogue.HelpAndSensesScene);

    public void Home() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);

    /// <summary>The page that picks the language of the grown-ups' texts.</summary>
    public void Languages() => Context.Scenes.LoadScene(LevelCatalogue.LanguagesScene);

    /// <summary>The page of the grown-up's own pictures: the folder, and each picture to keep or leave out.</summary>
    public void MyPictures() => Context.Scenes.LoadScene(Pictures.MyPicturesPage.SceneName);

    /// <summary>The page of the children: add, rename, pick a picture, remove.</summary>
    public void Children() => Context.Scenes.LoadScene(Profiles.ProfilesPage.SceneName);

    private void ChooseSound(int step)
    {
        SoundVolume.Choose(Context.Game, Context.Settings, SoundVolume.Steps[step]);
        ShowSoundStep(step);
        Say(SoundSaid[step]);
    }

    /// <summary>The numbers of the copy the last clearing kept, while it can still be read; null when there is none.</summary>
    private IReadOnlyDictionary<string, int>? UndoCopy() =>
        Context.Settings.GetString(UndoCopyKey, "") is { Length: > 0 } name ? Context.Prefs.ReadCopy(name) : null;

    private void ShowSoundStep(int step) => Mark(soundChosen, sounds.Length == 0 ? null : sounds[Math.Clamp(step, 0, sounds.Length - 1)]);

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
