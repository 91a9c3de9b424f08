using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Cause and effect, the first step of learning a switch: any press of the switch (or a tap anywhere) makes the next
/// figure jump onto its silhouette: it is let go there with its release call, so it flies from its start and settles
/// with the snap, its sound and the sparkles, as a level's figure does; once all are
/// in place the next press sends them all home, and it starts again, round after round. It records no progress: the
/// levels' entries mean what the child solved. Its way out is a button held for two seconds, to the home screen.
/// </summary>
public sealed class CauseAndEffect : Controller
{
    /// <summary>Snap radius in canvas units, as in the levels.</summary>
    public const float SnapRadius = FigureLevel.SnapRadius;

    public SceneObject? figure1;
    public SceneObject? figure2;
    public SceneObject? figure3;
    public SceneObject? shadow1;
    public SceneObject? shadow2;
    public SceneObject? shadow3;

    /// <summary>The player on which success sounds play.</summary>
    public AudioPlayer source = null!;

    /// <summary>The success sounds; one is picked at random for each snap.</summary>
    public SoundClip[] correct = null!;

    private readonly Vector2[] _starts = new Vector2[3];
    private readonly bool[] _placed = new bool[3];
    private Vector2? _carryTo;

    private SceneObject? Figure(int i) => i switch { 0 => figure1, 1 => figure2, _ => figure3 };

    private SceneObject? Shadow(int i) => i switch { 0 => shadow1, 1 => shadow2, _ => shadow3 };

    /// <summary>Whether figure 1, 2 or 3 stands on its silhouette now.</summary>
    public bool IsPlaced(int figure) => _placed[figure - 1];

    public override void OnSetUp()
    {
        for (int i = 0; i < 3; i++)
        {
            if (Figure(i) is { } f)
            {
                _starts[i] = f.Position.ToXY();
            }
        }
    }

    public override void OnFrame()
    {
        if (Context.Require<SwitchPresses>().Pressed)
        {
            Next();
        }
    }

    /// <summary>The next figure not in place jumps onto its silhouette; with all in place, all go home.</summary>
    private void Next()
    {
        for (int i = 0; i < 3; i++)
        {
            if (!_placed[i] && Figure(i) is not null && Shadow(i) is { } shadow)
            {
                Carry(i, shadow.Position.ToXY());
                return;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            if (Figure(i) is not null)
            {
                Carry(i, _starts[i]);
            }
        }
    }

    /// <summary>Lets figure <paramref name="i"/> go at <paramref name="to"/>: its release call puts it there, and the drawing flies it from where it was.</summary>
    private void Carry(int i, Vector2 to)
    {
        _carryTo = to;
        Context.Require<Interaction>().Release(Figure(i)!);
        _carryTo = null;
    }

    public void DropFigure1() => Drop(0);
    public void DropFigure2() => Drop(1);
    public void DropFigure3() => Drop(2);

    /// <summary>Home, held for two seconds (a grown-up's control).</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);

    private void Drop(int i)
    {
        var figure = Figure(i)!;
        var shadow = Shadow(i)!;
        if (_carryTo is { } to)
        {
            figure.Position = Position.FromXY(to);
        }
        if (Position.Distance(figure.Position, shadow.Position) < SnapRadius)
        {
            figure.Position = shadow.Position;
            _placed[i] = true;
            if (correct is { Length: > 0 } clips)
            {
                source.Clip = clips[Context.Random.Range(0, clips.Length)];
                source.Play();
            }
        }
        else
        {
            figure.Position = Position.FromXY(_starts[i]);
            _placed[i] = false;
        }
    }
}
