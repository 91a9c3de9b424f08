using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Turns the pointer into the <see cref="Interaction"/>'s operations. A press picks the topmost active draggable or
/// button under the pointer; each move while a figure is held calls its drag handlers; letting go calls its release
/// handlers once; a press and release over the same active, interactable button clicks it (a hold-to-press button
/// clicks once its time is reached while the press stays over it; a shorter press does nothing).
/// <para>
/// A tap (a short press that hardly moves) on a figure lifts it instead: it stays <see cref="InteractionState.Held"/>
/// with the pointer up. The next tap on no other figure puts it there with one drag call at the tap point and then
/// the release call, as a drag to that point would; a tap on the lifted figure itself puts it down where it stands
/// (release call only). A press on a button or on another figure puts the lifted one down where it stands first,
/// then presses the button or picks up that figure as usual. With no press going on, the keys go to the
/// <see cref="KeyboardDriver"/>, which acts through the same operations.
/// </para>
/// </summary>
public sealed class PointerRouter
{
    /// <summary>A press that travels less than this, in canvas units, may be a tap.</summary>
    public const float TapTravel = 12f;

    /// <summary>A press on a figure held at least this long is a drag, even before it moves.</summary>
    public const double TapSeconds = 0.35;

    private readonly Interaction _core;
    private readonly InteractionState _state;
    private readonly KeyboardDriver _keys;

    private Vector2 _last;
    private PressKind _pressKind;
    private Vector2 _pressAt;
    private double _pressSeconds;
    private bool _dragging;
    private bool _pressOnLifted;

    // what the last hit test for the cursor found, and what it was asked (the layer, its hit revision, the point)
    private Scene? _overScene;
    private long _overRevision;
    private Vector2 _overAt;
    private bool _overHit;

    /// <param name="textCaptured">True while a text field takes Space and Enter (they then press no button).</param>
    public PointerRouter(Interaction core, Func<bool>? textCaptured = null)
    {
        _core = core;
        _state = core.State;
        _keys = new KeyboardDriver(core, textCaptured);
    }

    private PressKind Press
    {
        get => _pressKind;
        set
        {
            _pressKind = value;
            _state.PressGoingOn = value != PressKind.None;
        }
    }

    /// <summary>The scene or overlay changed: the press going on, if any, is forgotten.</summary>
    public void Reset()
    {
        // The button's edges are the device's (the input snapshot's): a press still down from before (a hold-to-press
        // button that fired, a press begun under an overlay that just opened) must be let go before the new target takes one.
        Press = PressKind.None;
        _dragging = false;
        _overScene = null;
        _keys.Reset();
    }

    /// <summary>
    /// One frame of input for <paramref name="target"/> (the scene, or an open overlay's layer, which takes the
    /// pointer only: <paramref name="keys"/> false).
    /// </summary>
    public void Process(Scene target, InputSnapshot input, double dt, bool keys = true)
    {
        var p = input.Pointer;
        bool down = input.PrimaryDown;
        bool moved = p != _last;
        if (moved || !down)
        {
            _core.PointAt(p);
        }
        if (moved || down)
        {
            _core.Touched();
        }
        _core.Tick(dt);

        if (input.PrimaryPressed)
        {
            PressAt(target, p);
        }
        else if (down)
        {
            WhileDown(p, moved, dt);
        }
        else if (input.PrimaryReleased)
        {
            Up(p, moved);
        }

        if (keys)
        {
            _core.Focus.Validate(target);
            if (Press == PressKind.None && !down)
            {
                _keys.Process(target, input, dt);
            }
        }
        _state.OverInteractive = _state.Held is not null || OverInteractive(target, p);
        _last = p;
    }

    /// <summary>
    /// Whether something that takes the pointer is under it (the cursor shows the pointing hand). Asked again only when
    /// the pointer moved or something hit testing reads changed: a pointer at rest over a scene at rest walks no objects.
    /// </summary>
    private bool OverInteractive(Scene target, Vector2 p)
    {
        if (!ReferenceEquals(target, _overScene) || target.HitRevision != _overRevision || p != _overAt)
        {
            _overScene = target;
            _overRevision = target.HitRevision;
            _overAt = p;
            _overHit = TopmostAt(target, p) is not null;
        }
        return _overHit;
    }

    /// <summary>The topmost active object under the point that takes the pointer: a draggable figure or a button.</summary>
    public static SceneObject? TopmostAt(Scene scene, Vector2 p)
    {
        var objects = scene.ObjectList;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if ((o.Draggable || o.Button is not null) && o.HitTest(p.X, p.Y))
            {
                return o;
            }
        }
        return null;
    }

    private void PressAt(Scene target, Vector2 p)
    {
        _pressAt = p;
        _pressSeconds = 0;
        _dragging = false;
        var under = TopmostAt(target, p);
        if (_state.Held is { } lifted)
        {
            // the lifted figure draws above everything, so it is hit first
            _pressOnLifted = lifted.HitTest(p.X, p.Y);
            bool other = under is not null && !ReferenceEquals(under, lifted);
            if (_pressOnLifted || !other)
            {
                Press = PressKind.Carry;
                return;
            }
            // Another figure or a button: the lifted figure is put down first, where it stands (its release call,
            // as a drop there would do), so no button ever acts, or leaves the scene, with a figure still hanging in
            // the air, and the pressed figure is picked up as usual, with its own drag and release calls.
            _core.Release(lifted);
        }

        if (under is null)
        {
            return;
        }
        if (under.Draggable)
        {
            _core.PickUp(under);
            Press = PressKind.Figure;
        }
        else if (under.Button is { } button)
        {
            _core.BeginPress(button);
            Press = PressKind.Button;
        }
    }

    private void WhileDown(Vector2 p, bool moved, double dt)
    {
        switch (Press)
        {
            case PressKind.Figure or PressKind.Carry when _state.Held is { } held:
                _pressSeconds += dt;
                if (_dragging)
                {
                    if (moved)
                    {
                        _core.DragTo(held, p);
                    }
                }
                else if (Vector2.Distance(p, _pressAt) >= TapTravel || (Press == PressKind.Figure && _pressSeconds >= TapSeconds))
                {
                    // no longer a tap: from here on the figure follows the pointer, starting where it is now
                    _dragging = true;
                    if (p != _pressAt)
                    {
                        _core.DragTo(held, p);
                    }
                }
                break;
            case PressKind.Button when _state.Pressed is { } button:
                _core.TrackHold(button, p, dt);
                break;
        }
    }

    /// <summary>
    /// The release, at <paramref name="p"/>: where the pointer moved since the last frame (the last movement and the
    /// release came in one frame), the held figure is dragged there first, so the release is judged where it was made.
    /// </summary>
    private void Up(Vector2 p, bool moved)
    {
        var press = Press;
        Press = PressKind.None;
        bool tap = !_dragging && Vector2.Distance(p, _pressAt) < TapTravel;
        switch (press)
        {
            case PressKind.Figure when _state.Held is { } held:
                if (tap)
                {
                    return; // lifted: it waits for the next tap or a key
                }
                if (!_dragging || moved)
                {
                    _core.DragTo(held, p); // moved past the tap limit, or on, in the very frame it was let go
                }
                _core.Release(held);
                break;
            case PressKind.Carry when _state.Held is { } held:
                if (tap)
                {
                    if (!_pressOnLifted)
                    {
                        _core.DragTo(held, _pressAt);
                    }
                }
                else if (!_dragging || moved)
                {
                    _core.DragTo(held, p);
                }
                _core.Release(held);
                break;
            case PressKind.Button when _state.Pressed is { } button:
                bool over = button.Owner.HitTest(p.X, p.Y);
                _core.EndPress(button);
                if (over && button.HoldSeconds <= 0)
                {
                    _core.Click(button);
                }
                break;
        }
    }
}
