using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// The one place where input becomes scene events. A press picks the topmost active draggable or button under the
/// pointer; each move while a figure is held calls its drag handlers; letting go calls its release handlers once;
/// a press and release over the same active, interactable button clicks it (a hold-to-press button clicks once its
/// time is reached while the press stays over it; a shorter press does nothing).
/// <para>
/// A tap (a short press that hardly moves) on a figure lifts it instead: it stays <see cref="InteractionState.Held"/>
/// with the pointer up. The next tap anywhere puts it there with one drag call at the tap point and then the release
/// call, as a drag to that point would; a tap on the lifted figure itself puts it down where it stands (release call
/// only). The keyboard (<see cref="KeyboardDriver"/>) lifts, steps and drops figures through the same calls, so a
/// controller cannot tell a drag from a tap or a key.
/// </para>
/// </summary>
public sealed class PointerRouter
{
    /// <summary>A press that travels less than this, in canvas units, may be a tap.</summary>
    public const float TapTravel = 12f;

    /// <summary>A press on a figure held at least this long is a drag, even before it moves.</summary>
    public const double TapSeconds = 0.35;

    private readonly HandlerInvoker _invoker;
    private readonly PointerState _pointer;
    private readonly InteractionState _state;
    private readonly KeyboardDriver _keys;

    private bool _wasDown;
    private Vector2 _last;
    private PressKind _press;
    private Vector2 _pressAt;
    private double _pressSeconds;
    private bool _dragging;
    private bool _pressOnLifted;
    private Vector2 _liftedFrom;
    private double _holdElapsed;
    private bool _holdFired;

    public PointerRouter(HandlerInvoker invoker, PointerState pointer, InteractionState state)
    {
        _invoker = invoker;
        _pointer = pointer;
        _state = state;
        Focus = new FocusNavigator(state);
        _keys = new KeyboardDriver(this, Focus);
    }

    public InteractionState State => _state;

    /// <summary>The keyboard focus ring.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The figure lifted by a tap or a key and waiting, pointer up, for where to go; null when none.</summary>
    public SceneObject? Lifted => _press == PressKind.None ? _state.Held : null;

    /// <summary>Where the lifted figure stood when it was picked up (Escape takes it back there).</summary>
    public Vector2 LiftedFrom => _liftedFrom;

    /// <summary>The scene changed: nothing stays held, pressed, lifted or focused.</summary>
    public void Reset()
    {
        // _wasDown is the device's state and survives: a press still down from the old scene (a hold-to-press button
        // that fired) must be let go before the new scene takes a press.
        _press = PressKind.None;
        _dragging = false;
        _holdElapsed = 0;
        _holdFired = false;
        _keys.Reset();
        _state.Reset();
    }

    public void Process(Scene scene, InputSnapshot input, double dt)
    {
        var p = input.Pointer;
        bool down = input.PrimaryDown;
        bool moved = p != _last;
        if (moved || !down)
        {
            _pointer.Position = new Position(p.X, p.Y, 0f);
        }
        if (Lifted is { ActiveInScene: false } gone)
        {
            // hidden by its controller while lifted: it takes no more input, so it is simply let go
            _state.Held = null;
            gone.MarkDirty();
        }

        if (down && !_wasDown)
        {
            Press(scene, p);
        }
        else if (down && _wasDown)
        {
            WhileDown(p, moved, dt);
        }
        else if (!down && _wasDown)
        {
            Up(p);
        }

        Focus.Validate(scene);
        if (_press == PressKind.None && !down)
        {
            _keys.Process(scene, input, dt);
        }

        if (!ReferenceEquals(_state.Lifted, Lifted))
        {
            // the glow comes and goes
            _state.Lifted?.MarkDirty();
            _state.Lifted = Lifted;
            _state.Lifted?.MarkDirty();
        }
        _state.OverInteractive = _state.Held is not null || TopmostAt(scene, p) is not null;
        _wasDown = down;
        _last = p;
    }

    /// <summary>The topmost active object under the point that takes the pointer: a draggable figure or a button.</summary>
    public static SceneObject? TopmostAt(Scene scene, Vector2 p)
    {
        var objects = scene.Objects;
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

    private void Press(Scene scene, Vector2 p)
    {
        _pressAt = p;
        _pressSeconds = 0;
        _dragging = false;
        if (_state.Held is { } lifted)
        {
            // the lifted figure draws above everything, so it is hit first
            _pressOnLifted = lifted.HitTest(p.X, p.Y);
            if (!_pressOnLifted && TopmostAt(scene, p) is { Draggable: false, Button: { } pressed })
            {
                // Buttons keep working while a figure is lifted. The figure is put down first, where it stands
                // (its release call, as a drop there would do), so no button ever acts, or leaves the scene,
                // with a figure still hanging in the air; it does not fly onto the button.
                Release(lifted);
                StartButton(pressed);
                return;
            }
            _press = PressKind.Carry;
            return;
        }

        var target = TopmostAt(scene, p);
        if (target is null)
        {
            return;
        }
        if (target.Draggable)
        {
            PickUp(target);
            _press = PressKind.Figure;
        }
        else if (target.Button is { } button)
        {
            StartButton(button);
        }
    }

    private void StartButton(Button button)
    {
        BeginPress(button);
        _press = PressKind.Button;
    }

    private void WhileDown(Vector2 p, bool moved, double dt)
    {
        switch (_press)
        {
            case PressKind.Figure or PressKind.Carry when _state.Held is { } held:
                _pressSeconds += dt;
                if (_dragging)
                {
                    if (moved)
                    {
                        DragTo(held, p);
                    }
                }
                else if (Vector2.Distance(p, _pressAt) >= TapTravel || (_press == PressKind.Figure && _pressSeconds >= TapSeconds))
                {
                    // no longer a tap: from here on the figure follows the pointer, starting where it is now
                    _dragging = true;
                    if (p != _pressAt)
                    {
                        DragTo(held, p);
                    }
                }
                break;
            case PressKind.Button when _state.Pressed is { } button:
                TrackHold(button, p, dt);
                break;
        }
    }

    private void Up(Vector2 p)
    {
        var press = _press;
        _press = PressKind.None;
        bool tap = !_dragging && Vector2.Distance(p, _pressAt) < TapTravel;
        switch (press)
        {
            case PressKind.Figure when _state.Held is { } held:
                if (tap)
                {
                    return; // lifted: it waits for the next tap or a key
                }
                if (!_dragging)
                {
                    DragTo(held, p); // moved past the tap limit in the very frame it was let go
                }
                Release(held);
                break;
            case PressKind.Carry when _state.Held is { } held:
                if (tap)
                {
                    if (!_pressOnLifted)
                    {
                        DragTo(held, _pressAt);
                    }
                }
                else if (!_dragging)
                {
                    DragTo(held, p);
                }
                Release(held);
                break;
            case PressKind.Button when _state.Pressed is { } button:
                bool over = button.Owner.HitTest(p.X, p.Y);
                EndPress(button);
                if (over && button.HoldSeconds <= 0)
                {
                    Click(button);
                }
                break;
        }
    }

    /// <summary>Lifts a figure; it draws above everything until released.</summary>
    public void PickUp(SceneObject figure)
    {
        _state.Held = figure;
        _liftedFrom = figure.Position.ToXY();
        figure.MarkDirty();
    }

    /// <summary>Moves the pointer to <paramref name="p"/> and calls the held figure's drag handlers once.</summary>
    public void DragTo(SceneObject figure, Vector2 p)
    {
        _pointer.Position = new Position(p.X, p.Y, 0f);
        _invoker.Invoke(figure, figure.OnDrag);
    }

    /// <summary>Lets go of a figure: its release handlers are called once.</summary>
    public void Release(SceneObject figure)
    {
        _state.Held = null;
        figure.MarkDirty();
        _invoker.Invoke(figure, figure.OnRelease);
    }

    public void BeginPress(Button button)
    {
        _state.Pressed = button;
        button.Pressed = button.CanClick;
        _holdElapsed = 0;
        _holdFired = false;
        _state.HoldProgress = 0;
    }

    public void EndPress(Button button)
    {
        button.Pressed = false;
        _state.Pressed = null;
        if (_state.HoldProgress != 0)
        {
            _state.HoldProgress = 0;
            button.Owner.MarkDirty();
        }
    }

    /// <summary>
    /// Advances a hold-to-press gate; the click comes once the time is reached while still over the button
    /// (<paramref name="p"/> null: a key holds it, always "over").
    /// </summary>
    public void TrackHold(Button button, Vector2? p, double dt)
    {
        bool over = p is not { } q || button.Owner.HitTest(q.X, q.Y);
        button.Pressed = over && button.CanClick;
        if (button.HoldSeconds <= 0 || _holdFired || !button.CanClick)
        {
            return;
        }
        _holdElapsed = over ? _holdElapsed + dt : 0;
        float progress = (float)Math.Min(1.0, _holdElapsed / button.HoldSeconds);
        if (progress != _state.HoldProgress)
        {
            _state.HoldProgress = progress;
            button.Owner.MarkDirty();
        }
        if (_holdElapsed >= button.HoldSeconds)
        {
            _holdFired = true;
            Click(button);
        }
    }

    /// <summary>Calls the button's click handlers if it is active and interactable.</summary>
    public void Click(Button button)
    {
        if (button.CanClick)
        {
            _invoker.Invoke(button.Owner, button.Owner.OnClick);
        }
    }
}
