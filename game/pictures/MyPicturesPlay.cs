using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// Makes the next round of a grown-up's own pictures (<see cref="MyPictures.NextRound"/>) and hands it to the scene's
/// <see cref="PictureRound"/>, which plays it like a level: its figures and silhouettes are the round's cut-outs, laid
/// out by <see cref="RoundLayout"/>. Once it is solved the round is counted done once more for the child, and the win
/// scene leads back here. With no round to play, and none being prepared, the scene goes back to the level-select screen.
/// </summary>
public sealed class MyPicturesPlay : Controller
{
    /// <summary>The scene of the rounds, loaded by name from the card on the level-select screen.</summary>
    public const string SceneName = "MyPictures";

    /// <summary>What the rounds' plans are named (and kept as done under in the rounds' record), before the round's file names.</summary>
    public const string PlanPrefix = "MyPictures.";

    private PictureRound? _round;
    private bool _leaving;

    /// <summary>The round being played; null when there was none to play.</summary>
    public MyPicturesRound? Round { get; private set; }

    public override void OnSetUp()
    {
        _round = Owner.Scene.FindController<PictureRound>();
        TryToStart();
    }

    /// <summary>
    /// While the pictures are still being prepared (the scene was started by name, say) the round starts as soon as one
    /// is ready; with no round to play, and none coming, back to the level-select screen.
    /// </summary>
    public override void OnFrame()
    {
        if (Round is not null || _leaving || TryToStart())
        {
            return;
        }
        if (Context.Find<MyPictures>()?.State != MyPicturesState.GettingReady)
        {
            _leaving = true;
            Context.Scenes.LoadScene(LevelCatalogue.LevelSelectScene);
        }
    }

    /// <summary>Makes the next round and hands it to the scene's round; false when there is none (yet).</summary>
    private bool TryToStart()
    {
        Round = Context.Find<MyPictures>()?.NextRound(Context.Settings);
        if (Round is not { } round || _round is null)
        {
            Round = null;
            return false;
        }
        var places = RoundLayout.Lay(round.Pictures.Count, Context.Random);
        var diagnostics = Context.Find<EngineDiagnostics>();
        var figures = new List<RoundFigure>(places.Count);
        for (int k = 0; k < places.Count; k++)
        {
            var p = places[k];
            figures.Add(new RoundFigure(round.Pictures[k].CutoutPath, p.Figure, p.Silhouette, p.Size, p.Size));
            diagnostics?.Trace(FormattableString.Invariant($"picture-place {k + 1} {p.Figure.X:0} {p.Figure.Y:0} {p.Silhouette.X:0} {p.Silhouette.Y:0}"));
        }
        _round.Solved += _ => MyPictures.MarkDone(Context.Settings, round);
        _round.Play(new RoundPlan(PlanPrefix + round.Key, figures));
        return true;
    }

    /// <summary>Whether figure 1, 2 or 3 is placed (for tests and tools).</summary>
    public bool IsPlaced(int figure) => _round?.IsPlaced(figure) ?? false;

    /// <summary>Back to the level-select screen, where the card is; nothing is recorded.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.LevelSelectScene);
}
