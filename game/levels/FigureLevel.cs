using ShadowMatch.Game.Sessions;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// The one behaviour of every level: figures follow the pointer, a release close to the silhouette snaps the figure
/// there with a success sound, any other release sends it back to its start; once every counted figure is placed the
/// level is stored as solved and the win scene follows. The level's <see cref="LevelRules"/> say which figures count.
/// </summary>
public abstract class FigureLevel : Controller
{
    /// <summary>Snap radius in canvas units: a release strictly closer than this snaps.</summary>
    public const float SnapRadius = 50f;

    public const string WinLine = "YOU WIN";

    private readonly FigureSlot[] _slots = [new(), new(), new(), new()];
    private readonly LevelTally _tally = new();

    private protected FigureLevel(int level) => Rules = LevelCatalogue.Level(level);

    internal LevelRules Rules { get; }

    /// <summary>The player on which success sounds play.</summary>
    public AudioPlayer source = null!;

    /// <summary>The success sounds; one is picked at random for each snap.</summary>
    public SoundClip[] correct = null!;

    private protected FigureSlot Slot(int figure) => _slots[figure];

    /// <summary>Whether figure 1, 2 or 3 counts as placed (for tests and tools).</summary>
    public bool IsPlaced(int figure) => _slots[figure].Placed;

    public override void OnSetUp()
    {
        _tally.Begin();
        foreach (int n in Rules.StartsRecorded)
        {
            var slot = _slots[n];
            slot.Start = slot.Figure!.Position.ToXY();
        }
    }

    /// <summary>The completion check: repeats every frame until the win scene replaces the level.</summary>
    public override void OnFrame()
    {
        foreach (int n in Rules.Counted)
        {
            if (!_slots[n].Placed)
            {
                return;
            }
        }
        ProgressRecord.MarkSolved(Context.Prefs, Rules.Number);
        // the star after the progress: the progress matters more, and is the first write (and report) of a fault
        var stars = Context.Settings.Record(StarRecord.Name);
        StarRecord.TakeOverOnce(stars, Context.Prefs);
        StarRecord.Earn(stars, Rules.Number);
        _tally.Solved(Context.Find<SessionRecord>(), Rules.Number);
        Context.Log.Write(WinLine);
        Context.Scenes.LoadScene(LevelCatalogue.WinScene);
    }

    /// <summary>A level left unsolved after the child played it is in the session record too.</summary>
    public override void OnSceneEnd() => _tally.Left(Context.Find<SessionRecord>(), Rules.Number);

    /// <summary>The figure's own position point jumps to the pointer, z included (the pointer's z is 0).</summary>
    private protected void Drag(int figure) => _slots[figure].Drag(Context.Pointer.Position);

    private protected void Drop(int figure)
    {
        var slot = _slots[figure];
        bool snapped = slot.Release();
        _tally.Released(missed: !snapped);
        if (!snapped || Array.IndexOf(Rules.Scoring, figure) < 0)
        {
            return;
        }
        slot.Placed = true;
        SuccessSound.Play(source, correct, Context.Random);
    }

    /// <summary>Back to the home screen; nothing is recorded.</summary>
    public void Backbtn() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);

    /// <summary>The level's second button: leads home in level 1 and does nothing in the others, which keep it so that every level binds the same handlers.</summary>
    public void AdShow()
    {
        if (Rules.AdShowGoesHome)
        {
            Context.Scenes.LoadScene(LevelCatalogue.HomeScene);
        }
    }
}
