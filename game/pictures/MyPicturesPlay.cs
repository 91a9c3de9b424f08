using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// Plays the next round of a grown-up's own pictures (<see cref="MyPictures.NextRound"/>) like a level: its figures
/// and silhouettes are the round's cut-outs, laid out by <see cref="RoundLayout"/>; a figure dragged and let go closer
/// than <see cref="FigureLevel.SnapRadius"/> to its silhouette snaps there with a success sound, any other release sends
/// it back; once every figure is placed the round is counted done for the child and the win scene follows, which leads
/// back here. With no round to play the scene goes back to the level-select screen.
/// </summary>
public sealed class MyPicturesPlay : Controller
{
    /// <summary>The scene of the rounds, loaded by name from the card on the level-select screen.</summary>
    public const string SceneName = "MyPictures";

    // the figures and their silhouettes, in round order; a round with fewer figures hides the rest
    public SceneObject? figure1;
    public SceneObject? figure2;
    public SceneObject? figure3;
    public SceneObject? silhouette1;
    public SceneObject? silhouette2;
    public SceneObject? silhouette3;

    /// <summary>The player on which success sounds play.</summary>
    public AudioPlayer? source;

    /// <summary>The success sounds; one is picked at random for each snap.</summary>
    public SoundClip[]? correct;

    private readonly FigureSlot[] _slots = [new(), new(), new()];
    private int _figures;
    private bool _won;

    /// <summary>The round being played; null when there was none to play.</summary>
    public MyPicturesRound? Round { get; private set; }

    /// <summary>Whether figure 1, 2 or 3 is placed (for tests and tools).</summary>
    public bool IsPlaced(int figure) => _slots[figure - 1].Placed;

    public override void OnSetUp()
    {
        SceneObject?[] figures = [figure1, figure2, figure3];
        SceneObject?[] silhouettes = [silhouette1, silhouette2, silhouette3];
        Round = Context.Find<MyPictures>()?.NextRound(Context.Settings);
        _figures = Round?.Pictures.Count ?? 0;
        var places = _figures > 0 ? RoundLayout.Lay(_figures, Context.Random) : [];
        for (int k = 0; k < _slots.Length; k++)
        {
            var slot = _slots[k];
            slot.Figure = figures[k];
            slot.Silhouette = silhouettes[k];
            bool used = k < _figures;
            figures[k]?.Active = used;
            silhouettes[k]?.Active = used;
            if (!used || slot.Figure is null || slot.Silhouette is null)
            {
                continue;
            }
            var place = places[k];
            string cutout = Round!.Pictures[k].CutoutPath;
            slot.Figure.ShowPictureFile(cutout);
            slot.Figure.Resize(place.Size, place.Size);
            slot.Figure.Position = new Position(place.Figure.X, place.Figure.Y, slot.Figure.Position.Z);
            slot.Silhouette.ShowPictureFile(cutout);
            slot.Silhouette.Resize(place.Size, place.Size);
            slot.Silhouette.Position = new Position(place.Silhouette.X, place.Silhouette.Y, slot.Silhouette.Position.Z);
            slot.Start = slot.Figure.Position.ToXY();
            Context.Find<EngineDiagnostics>()?.Trace(FormattableString.Invariant(
                $"picture-place {k + 1} {place.Figure.X:0} {place.Figure.Y:0} {place.Silhouette.X:0} {place.Silhouette.Y:0}"));
        }
    }

    /// <summary>The completion check; with no round, back to the level-select screen.</summary>
    public override void OnFrame()
    {
        if (_won)
        {
            return;
        }
        if (Round is null)
        {
            _won = true;
            Context.Scenes.LoadScene(LevelCatalogue.LevelSelectScene);
            return;
        }
        for (int k = 0; k < _figures; k++)
        {
            if (!_slots[k].Placed)
            {
                return;
            }
        }
        _won = true;
        MyPictures.MarkDone(Context.Settings, Round);
        Context.Log.Write(FigureLevel.WinLine);
        Context.Scenes.LoadScene(LevelCatalogue.WinScene);
    }

    public void DragFigure1() => Drag(0);
    public void DragFigure2() => Drag(1);
    public void DragFigure3() => Drag(2);
    public void DropFigure1() => Drop(0);
    public void DropFigure2() => Drop(1);
    public void DropFigure3() => Drop(2);

    /// <summary>Back to the level-select screen, where the card is; nothing is recorded.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.LevelSelectScene);

    private void Drag(int k)
    {
        if (_slots[k].Figure is { } figure)
        {
            figure.Position = Context.Pointer.Position;
        }
    }

    private void Drop(int k)
    {
        var slot = _slots[k];
        if (slot.Figure is not { } figure || slot.Silhouette is not { } silhouette || k >= _figures)
        {
            return;
        }
        if (Position.Distance(figure.Position, silhouette.Position) < FigureLevel.SnapRadius)
        {
            figure.Position = silhouette.Position;
            if (!slot.Placed)
            {
                slot.Placed = true;
                PlaySuccess();
            }
        }
        else
        {
            figure.Position = Position.FromXY(slot.Start);
        }
    }

    private void PlaySuccess()
    {
        if (source is null || correct is not { Length: > 0 } clips)
        {
            return;
        }
        source.Clip = clips[Context.Random.Range(0, clips.Length)];
        source.Play();
    }
}
