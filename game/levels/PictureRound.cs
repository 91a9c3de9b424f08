using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// A round made of data alone, played as a level is: figures follow the pointer, a release close to the silhouette
/// snaps the figure there with a success sound, any other release sends it back to its start; once every figure is
/// placed the round is kept as done in the settings (record "Rounds", entry: the round's name, value 1; never the
/// preference store) and the win scene follows, the figures celebrating on the way.
/// </summary>
/// <remarks>
/// The scene data gives the figures and their silhouettes as two lists of the same order (<see cref="figures"/>,
/// <see cref="silhouettes"/>) and binds each figure's drag and release to <c>PictureRound.Drag(n)</c> and
/// <c>PictureRound.Drop(n)</c>, n counting from 1. As the scene file has them, they are the round's
/// <see cref="RoundPlan"/>, named after the scene; a round made at run time is given to <see cref="Play"/> instead,
/// which puts its figures on those objects (a list longer than the plan keeps its extra figures hidden).
/// </remarks>
public sealed class PictureRound : Controller
{
    /// <summary>The settings record the rounds done are kept in.</summary>
    public const string RecordName = "Rounds";

    /// <summary>The figures the child drags, in the order of their silhouettes.</summary>
    public SceneObject?[] figures = [];

    /// <summary>The silhouette of each figure of <see cref="figures"/>, at the same place in the list.</summary>
    public SceneObject?[] silhouettes = [];

    /// <summary>The player on which success sounds play.</summary>
    public AudioPlayer? source;

    /// <summary>The success sounds; one is picked at random for each snap.</summary>
    public SoundClip[]? correct;

    private FigureSlot[] _slots = [];
    private RoundPlan? _given;
    private bool _setUp;
    private bool _done;

    /// <summary>What the round plays: the scene's own figures, or the plan given to <see cref="Play"/>.</summary>
    public RoundPlan? Plan { get; private set; }

    /// <summary>
    /// Called once the round is solved and kept as done, just after the win scene is asked for; a scene that plays
    /// rounds in turn may ask for another scene here instead (the last load asked for is the one that happens).
    /// </summary>
    public event Action<RoundPlan>? Solved;

    /// <summary>Whether figure <paramref name="figure"/> (from 1) is placed.</summary>
    public bool IsPlaced(int figure) => Slot(figure)?.Placed ?? false;

    /// <summary>Whether the round named <paramref name="round"/> was ever solved.</summary>
    public static bool IsDone(ISettingsStore settings, string round) => settings.Record(RecordName).GetInt(round, 0) == 1;

    public override void OnSetUp()
    {
        _setUp = true;
        if (_given is { } plan)
        {
            Lay(plan);
            return;
        }
        var slots = new List<FigureSlot>();
        var shown = new List<RoundFigure>();
        for (int i = 0; i < figures.Length; i++)
        {
            var figure = figures[i];
            var silhouette = i < silhouettes.Length ? silhouettes[i] : null;
            var slot = new FigureSlot { Figure = figure, Silhouette = silhouette };
            slots.Add(slot);
            if (figure is null || silhouette is null)
            {
                continue;
            }
            slot.Start = figure.Position.ToXY();
            if (figure.Active && figure.Properties.PicturePath is { } picture)
            {
                shown.Add(new RoundFigure(picture, slot.Start, silhouette.Position.ToXY(), figure.Width, figure.Height));
            }
        }
        _slots = [.. slots];
        Plan = new RoundPlan(Owner.Scene.Name, shown);
    }

    /// <summary>
    /// Plays <paramref name="plan"/> (a round made at run time) on the scene's figure and silhouette objects: each of its
    /// figures takes the next pair, its picture, size and places; pairs left over are hidden. Given before set-up it is
    /// laid out at set-up, so the first frame shows it.
    /// </summary>
    public void Play(RoundPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        if (_setUp)
        {
            Lay(plan);
        }
        else
        {
            _given = plan;
        }
    }

    private void Lay(RoundPlan plan)
    {
        int pairs = Math.Min(figures.Length, silhouettes.Length);
        var slots = new FigureSlot[pairs];
        var laid = new List<RoundFigure>();
        for (int i = 0; i < pairs; i++)
        {
            var figure = figures[i];
            var silhouette = silhouettes[i];
            slots[i] = new FigureSlot { Figure = figure, Silhouette = silhouette };
            bool used = i < plan.Figures.Count && figure is not null && silhouette is not null;
            if (used)
            {
                var f = plan.Figures[i];
                slots[i].Start = f.Start;
                figure!.ShowPicture(f.PicturePath, f.Width, f.Height);
                silhouette!.ShowPicture(f.PicturePath, f.Width, f.Height);
                figure.Position = Position.FromXY(f.Start);
                silhouette.Position = Position.FromXY(f.Silhouette);
                laid.Add(f);
            }
            figure?.Active = used;
            silhouette?.Active = used;
        }
        _slots = slots;
        _done = false;
        Plan = plan with { Figures = laid };
    }

    /// <summary>The held figure <paramref name="figure"/> (from 1) follows the pointer.</summary>
    public void Drag(int figure) => Slot(figure)?.Drag(Context.Pointer.Position);

    /// <summary>Figure <paramref name="figure"/> (from 1) is let go: it snaps onto its silhouette with a sound, or goes back.</summary>
    public void Drop(int figure)
    {
        if (Slot(figure) is not { Figure: not null, Silhouette: not null } slot || !slot.Release())
        {
            return;
        }
        slot.Placed = true;
        if (source is { } player)
        {
            SuccessSound.Play(player, correct, Context.Random);
        }
    }

    /// <summary>Back to the home screen; nothing is kept.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);

    /// <summary>The completion check: every figure that is shown placed, once.</summary>
    public override void OnFrame()
    {
        if (_done || Plan is not { } plan)
        {
            return;
        }
        int shown = 0;
        foreach (var slot in _slots)
        {
            if (slot.Figure is not { Active: true } || slot.Silhouette is null)
            {
                continue;
            }
            if (!slot.Placed)
            {
                return;
            }
            shown++;
        }
        if (shown == 0)
        {
            return;
        }
        _done = true;
        Context.Settings.Record(RecordName).SetInt(plan.Name, 1);
        Context.Log.Write(FigureLevel.WinLine);
        Context.Scenes.LoadScene(LevelCatalogue.WinScene);
        Solved?.Invoke(plan);
    }

    private FigureSlot? Slot(int figure) => figure >= 1 && figure <= _slots.Length ? _slots[figure - 1] : null;
}
