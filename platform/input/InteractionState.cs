using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// What the input layer shows on screen: the held figure (drawn above everything), the focus ring, a hold gate's
/// progress. Every change marks the areas it touches for redrawing, so a backend needs no copy of its own.
/// </summary>
public sealed class InteractionState
{
    private SceneObject? _held;
    private SceneObject? _focused;
    private bool _pointerOnHeld;
    private bool _scanning;
    private int _scanTurn;
    private Scene? _dwellLayer;

    /// <summary>The figure being dragged (or lifted by a tap or a key); drawn last.</summary>
    public SceneObject? Held
    {
        get => _held;
        internal set
        {
            if (ReferenceEquals(_held, value))
            {
                return;
            }
            _held?.MarkDirty();
            _held = value;
            _held?.MarkDirty();
        }
    }

    /// <summary>
    /// The figure lifted by a tap or a key, waiting with the pointer up for where to go (also <see cref="Held"/>);
    /// drawn with a glow. Null while a press is going on.
    /// </summary>
    public SceneObject? Lifted => _pointerOnHeld ? null : _held;

    /// <summary>A pointer press is going on (the held figure, if any, is being carried rather than waiting).</summary>
    internal bool PressGoingOn
    {
        get => _pointerOnHeld;
        set
        {
            if (_pointerOnHeld == value)
            {
                return;
            }
            _pointerOnHeld = value;
            _held?.MarkDirty(); // the glow comes and goes
        }
    }

    /// <summary>The button held down right now (by the pointer or a key), whether or not the press is over it.</summary>
    public Button? Pressed { get; private set; }

    /// <summary>The button held down is shown pressed: the press is over it and a click would reach its handlers.</summary>
    public bool PressShown { get; private set; }

    /// <summary>Whether <paramref name="button"/> is drawn pressed.</summary>
    public bool ShowsPressed(Button button) => PressShown && ReferenceEquals(Pressed, button);

    /// <summary>
    /// <paramref name="button"/> is the one held down now (null: none), shown pressed while <paramref name="shown"/>;
    /// a button whose look changes is redrawn.
    /// </summary>
    internal void Press(Button? button, bool shown)
    {
        shown &= button is not null;
        if (ReferenceEquals(Pressed, button) && PressShown == shown)
        {
            return;
        }
        if (PressShown)
        {
            Pressed!.Owner.MarkDirty();
        }
        Pressed = button;
        PressShown = shown;
        if (shown)
        {
            button!.Owner.MarkDirty();
        }
    }

    /// <summary>Keyboard focus, shown as a ring.</summary>
    public SceneObject? Focused
    {
        get => _focused;
        internal set
        {
            if (ReferenceEquals(_focused, value))
            {
                return;
            }
            RedrawRing(_focused);
            _focused = value;
            RedrawRing(_focused);
        }
    }

    /// <summary>Switch scanning moves the ring: it is drawn larger and in stronger colours.</summary>
    public bool Scanning
    {
        get => _scanning;
        internal set
        {
            if (_scanning == value)
            {
                return;
            }
            RedrawRing(_focused);
            _scanning = value;
            RedrawRing(_focused);
        }
    }

    /// <summary>Whose turn it is when two children take turns at switch scanning (0 or 1): the ring takes that child's colours.</summary>
    public int ScanTurn
    {
        get => _scanTurn;
        internal set
        {
            if (_scanTurn == value)
            {
                return;
            }
            _scanTurn = value;
            RedrawRing(_focused);
        }
    }

    /// <summary>0 to 1 while a hold-to-press button is held; drawn as a ring filling around it.</summary>
    public float HoldProgress { get; internal set; }

    /// <summary>The pointer is over something clickable or draggable (the cursor becomes a hand).</summary>
    public bool OverInteractive { get; internal set; }

    /// <summary>0 to 1 while the pointer rests to act (dwell); drawn as a ring filling around <see cref="DwellAt"/>. 0: no ring.</summary>
    public float DwellProgress { get; private set; }

    /// <summary>Where the dwell ring is centred: the pointer, in canvas units.</summary>
    public Vector2 DwellAt { get; private set; }

    /// <summary>The dwell ring fills to <paramref name="progress"/> round <paramref name="at"/> on <paramref name="layer"/> (the scene or an overlay's layer).</summary>
    internal void ShowDwell(Scene layer, Vector2 at, float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        if (ReferenceEquals(layer, _dwellLayer) && at == DwellAt && progress == DwellProgress)
        {
            return;
        }
        HideDwell();
        _dwellLayer = layer;
        DwellAt = at;
        DwellProgress = progress;
        RedrawDwell();
    }

    /// <summary>The dwell ring goes.</summary>
    internal void HideDwell()
    {
        if (_dwellLayer is null)
        {
            return;
        }
        RedrawDwell();
        _dwellLayer = null;
        DwellProgress = 0;
    }

    private void RedrawDwell()
    {
        if (_dwellLayer is { Ended: false } layer)
        {
            float reach = DwellDriver.RingRadius + 4f;
            layer.Dirty.Add(CanvasRect.Centered(DwellAt.X, DwellAt.Y, 2 * reach, 2 * reach));
        }
    }

    private void RedrawRing(SceneObject? o)
    {
        // straight into the scene's dirty region: a hidden object's own MarkDirty does nothing, but its ring must go
        if (o is not null && !o.Scene.Ended)
        {
            o.Scene.Dirty.Add(o.Bounds.Inflate(_scanning ? FocusNavigator.ScanRingMargin : FocusNavigator.RingMargin));
        }
    }

    internal void Reset()
    {
        Held = null;
        _pointerOnHeld = false;
        Press(null, shown: false);
        Focused = null;
        HoldProgress = 0;
        OverInteractive = false;
        HideDwell();
    }
}
