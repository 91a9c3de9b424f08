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

    /// <summary>The figures, in the order they jump.</summary>
    public SceneObject?[] figures = [];

    /// <summary>The silhouette of each figure of <see cref="figures"/>, at the same place in the list.</summary>
    public SceneObject?[] shadows = [];

    /// <summary>The player on which success sounds play.</summary>
    public AudioPlayer source = null!;

    /// <summary>The success sounds; one is picked at random for each snap.</summary>
    public SoundClip[] correct = null!;

    private FigureSlot[] _slots = [];
    private Vector2? _carryTo;

    /// <summary>Whether figure <paramref name="figure"/> (from 1) stands on its silhouette now.</summary>
    public bool IsPlaced(int figure) => _slots[figure - 1].Placed;

    public override void OnSetUp()
    {
        _slots = new FigureSlot[figures.Length];
        for (int i = 0; i < _slots.Length; i++)
        {
            var figure = figures[i];
            _slots[i] = new FigureSlot { Figure = figure, Silhouette = i < shadows.Length ? shadows[i] : null, Start = figure?.Position.ToXY() ?? default };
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
        foreach (var slot in _slots)
        {
            if (!slot.Placed && slot.Figure is not null && slot.Silhouette is { } shadow)
            {
                Carry(slot, shadow.Position.ToXY());
                return;
            }
        }
        foreach (var slot in _slots)
        {
            if (slot.Figure is not null)
            {
                Carry(slot, slot.Start);
            }
        }
    }

    /// <summary>Lets the slot's figure go at <paramref name="to"/>: its release call puts it there, and the drawing flies it from where it was.</summary>
    private void Carry(FigureSlot slot, Vector2 to)
    {
        _carryTo = to;
        Context.Require<Interaction>().Release(slot.Figure!);
        _carryTo = null;
    }

    /// <summary>Figure <paramref name="figure"/> (from 1) is let go (bound as "CauseAndEffect.Drop(n)").</summary>
    public void Drop(int figure)
    {
        var slot = _slots[figure - 1];
        if (_carryTo is { } to)
        {
            slot.Figure!.Position = Position.FromXY(to);
        }
        slot.Placed = slot.Release();
        if (slot.Placed)
        {
            SuccessSound.Play(source, correct, Context.Random);
        }
    }

    /// <summary>Home, held for two seconds (a grown-up's control).</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);
}
