using System.Globalization;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Sessions;

/// <summary>
/// The grown-ups' page of one child's play, reached from the children's page (behind the gate): where the play button
/// leads this child (the level grid or the next level), the newest levels it played as a short list, and an export of
/// the whole record as a CSV file for a spreadsheet. The file's name says the child's number, never its name.
/// </summary>
public sealed class PlayRecordPage : Controller
{
    /// <summary>The page's scene, loaded by name from the children's page.</summary>
    public const string SceneName = "PlayRecord";

    public static readonly Phrase TitleOf = new("played/title", "{0}: played levels");
    public static readonly Phrase NothingYet = new("played/nothing yet", "No levels played yet.");
    public static readonly Phrase Exported = new("played/exported", "Saved for a spreadsheet: {0}");
    public static readonly Phrase NotExported = new("played/not exported", "The record could not be saved: the game's data folder cannot be written.");
    public static readonly Phrase StartSaidGrid = new("played/start grid", "Play opens the level grid.");
    public static readonly Phrase StartSaidNext = new("played/start next", "Play goes straight into the next level to solve.");

    private static readonly Phrase s_line = new("played/line", "{0}   Level {1}   {2}   {3}   {4}");
    private static readonly Phrase s_when = new("played/when", "d MMM HH:mm");
    private static readonly Phrase s_solved = new("played/solved", "solved");
    private static readonly Phrase s_notFinished = new("played/not finished", "not finished");
    private static readonly Phrase s_seconds = new("played/seconds", "{0} s");
    private static readonly Phrase s_minutes = new("played/minutes", "{0} min {1} s");
    private static readonly Phrase s_oneMiss = new("played/one miss", "1 miss");
    private static readonly Phrase s_misses = new("played/misses", "{0} misses");

    public SceneObject? title;
    public SceneObject? startGrid;
    public SceneObject? startNext;
    public SceneObject? startChosen;
    public SceneObject? status;

    /// <summary>The lines of the list, top first: the newest levels played.</summary>
    public SceneObject[] lines = [];

    private ProfileBook Book => Context.Require<ProfileBook>();

    private SessionRecord Record => Context.Require<SessionRecord>();

    private int Child => Book.Find(Book.OnPage) is { } c ? c.Id : Book.Current;

    private ISettingsStore ChildSettings => Book.StoresOf(Child).Settings;

    public override void OnSetUp()
    {
        if (Book.Find(Child) is { } child)
        {
            title?.Text = TitleOf.Format(ProfilesPage.Label(child));
        }
        MarkStart();
        ShowList();
    }

    public void StartGrid() => ChooseStart(StartAt.LevelGrid, StartSaidGrid);

    public void StartNext() => ChooseStart(StartAt.NextLevel, StartSaidNext);

    public void Export()
    {
        string? path = Record.Export(Child);
        status?.Text = path is null ? NotExported : Exported.Format(path);
    }

    /// <summary>Back to the children's page.</summary>
    public void Back() => Context.Scenes.LoadScene(ProfilesPage.SceneName);

    private void ChooseStart(int choice, string said)
    {
        StartAt.Choose(ChildSettings, choice);
        MarkStart();
        status?.Text = said;
    }

    private void MarkStart() => GrownUpsCorner.Mark(startChosen, StartAt.Stored(ChildSettings) == StartAt.NextLevel ? startNext : startGrid);

    private void ShowList()
    {
        var played = Record.Of(Child);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int n = played.Count - 1 - i;
            line.Text = n >= 0 ? Line(played[n], TimeZoneInfo.Local) : i == 0 ? NothingYet : "";
        }
    }

    /// <summary>One level as the list says it: "26 Dec 14:05   Level 3   solved   41 s   2 misses".</summary>
    public static string Line(PlayedLevel p, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(p.StartedUtc, DateTimeKind.Utc), zone);
        int seconds = (int)Math.Round(p.Seconds);
        string time = seconds < 60 ? s_seconds.Format(seconds) : s_minutes.Format(seconds / 60, seconds % 60);
        string misses = p.Misses == 1 ? s_oneMiss : s_misses.Format(p.Misses);
        // the date as the language writes it (the month's name only in English: a catalogue gives numbers)
        string when;
        try
        {
            when = local.ToString(s_when.Text, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            when = local.ToString(s_when.English, CultureInfo.InvariantCulture);
        }
        return s_line.Format(when, p.Level, p.Solved ? s_solved : s_notFinished, time, misses);
    }
}
