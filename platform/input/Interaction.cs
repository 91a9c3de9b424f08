using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// The one place where a figure is picked up, dragged and let go, and a button is pressed, held and clicked. It owns
/// the <see cref="InteractionState"/> the backend draws. The pointer router, the keyboard driver and overlays such
/// as the ad window all act through it, so a controller cannot tell a drag from a tap or a key, and a scene's
/// objects and an overlay's are handled alike.
/// </summary>
public sealed class Interaction
{
    /// <summary>A figure lifted by a tap or a key that nobody touches for this long is put down where it stands.</summary>
    public const double LiftedIdleSeconds = 10;

    private readonly HandlerInvoker _invoker;
    private readonly PointerState _pointer;
    private readonly IInteractionCues? _cues;
    private readonly SnapHelp _snap;
    private Vector2 _liftedFrom;
    private double _liftedIdle;
    private double _holdElapsed;
    private bool _holdFired;

    /// <param name="cues">Told of each pick-up and click (the engine plays their sounds); none when null.</param>
    /// <param name="snap">Snap help for releases that land near a place; none when null.</param>
    public Interaction(HandlerInvoker invoker, PointerState pointer, IInteractionCues? cues = null, SnapHelp? snap = null)
    {
        _invoker = invoker;
        _pointer = pointer;
        _cues = cues;
        _snap = snap ?? new SnapHelp();
        Focus = new FocusNavigator(State);
    }

    public InteractionState State { get; } = new();

    /// <summary>Where the click of a gated button goes first; with none, gated buttons click as any other.</summary>
    internal GrownUpGate? Gate { get; set; }

    /// <summary>The keyboard focus ring.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The figure lifted by a tap or a key and waiting, pointer up, for where to go; null when none.</summary>
    public SceneObject? Lifted => State.Lifted;

    /// <summary>Where the lifted figure stood when it was picked up (Escape takes it back there).</summary>
    public Vector2 LiftedFrom => _liftedFrom;

    /// <summary>Moves the pointer handlers read.</summary>
    public void PointAt(Vector2 p) => _pointer.Position = new Position(p.X, p.Y, 0f);

    /// <summary>Lifts a figure; it draws above everything until released.</summary>
    public void PickUp(SceneObject figure)
    {
        State.Held = figure;
        _liftedFrom = figure.Position.ToXY();
        _liftedIdle = 0;
        figure.Scene.Motion.PickedUp(figure);
        _cues?.PickedUp(figure);
    }

    /// <summary>Moves the pointer to <paramref name="p"/> and calls the held figure's drag handlers once.</summary>
    public void DragTo(SceneObject figure, Vector2 p)
    {
        PointAt(p);
        _liftedIdle = 0;
        _invoker.Invoke(figure, figure.OnDrag);
        figure.Scene.Motion.Dragged(figure);
    }

    /// <summary>
    /// Lets go of a figure: its release handlers are called once. Where they put it is its place at once; the drawing
    /// eases there from where the figure was drawn when let go. With snap help, a figure let go near a place is first
    /// dragged once more, to the nearest place's centre (<see cref="SnapHelp"/>).
    /// </summary>
    public void Release(SceneObject figure)
    {
        if (_snap.PlaceFor(figure) is { } place && place.Position.ToXY() != figure.Position.ToXY())
        {
            DragTo(figure, place.Position.ToXY());
        }
        LetGo(figure);
    }

    private void LetGo(SceneObject figure)
    {
        var drawn = figure.DrawnCentre;
        if (ReferenceEquals(State.Held, figure))
        {
            State.Held = null;
        }
        else
        {
            figure.MarkDirty();
        }
        _invoker.Invoke(figure, figure.OnRelease);
        figure.Scene.Motion.Released(figure, drawn);
    }

    /// <summary>Puts the held figure, if any, down where it stands (its release call, as a drop there would do).</summary>
    public void PutDown()
    {
        if (State.Held is { } held)
        {
            Release(held);
        }
    }

    /// <summary>
    /// "Never mind": the held figure goes back to where it was picked up (one drag call there, if it moved) and is let
    /// go with its release call, so the level judges it where it was (snap help takes it nowhere else).
    /// </summary>
    public void PutBack(SceneObject figure)
    {
        if (figure.Position.ToXY() != _liftedFrom)
        {
            DragTo(figure, _liftedFrom);
        }
        LetGo(figure);
    }

    /// <summary>Someone touched the game (a press, a move, a key): a lifted figure stays up a while longer.</summary>
    public void Touched() => _liftedIdle = 0;

    /// <summary>
    /// Once a frame, after input: a lifted figure its controller has hidden is let go without a call (it takes no
    /// more input); one left alone for <see cref="LiftedIdleSeconds"/> is put down where it stands.
    /// </summary>
    public void Tick(double dt)
    {
        if (Lifted is not { } lifted)
        {
            return;
        }
        if (!lifted.ActiveInScene)
        {
            State.Held = null;
            return;
        }
        _liftedIdle += dt;
        if (_liftedIdle >= LiftedIdleSeconds)
        {
            Release(lifted);
        }
    }

    public void BeginPress(Button button)
    {
        State.Press(button, shown: button.CanClick);
        _holdElapsed = 0;
        _holdFired = false;
        State.HoldProgress = 0;
    }

    public void EndPress(Button button)
    {
        State.Press(null, shown: false);
        if (State.HoldProgress != 0)
        {
            State.HoldProgress = 0;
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
        State.Press(button, shown: over && button.CanClick);
        if (button.HoldSeconds <= 0 || _holdFired || !button.CanClick)
        {
            return;
        }
        _holdElapsed = over ? _holdElapsed + dt : 0;
        // a gated button shows nothing while held: a ring filling over it would only invite a child to hold on
        float progress = button.Gated ? 0f : (float)Math.Min(1.0, _holdElapsed / button.HoldSeconds);
        if (progress != State.HoldProgress)
        {
            State.HoldProgress = progress;
            button.Owner.MarkDirty();
        }
        if (_holdElapsed >= button.HoldSeconds)
        {
            _holdFired = true;
            Click(button);
        }
    }

    /// <summary>
    /// Calls the button's click handlers if it is active and interactable (a gated button's only through the
    /// grown-up gate); if it is active but not interactable (a locked control), its refused handlers instead, which
    /// may say so but open nothing.
    /// </summary>
    public void Click(Button button)
    {
        if (button.CanClick && button.Gated && Gate is { } gate)
        {
            gate.Ask(button); // the handlers run only once a grown-up has answered
        }
        else if (button.CanClick)
        {
            _cues?.Clicked(button);
            _invoker.Invoke(button.Owner, button.Owner.OnClick);
        }
        else if (button.Owner.ActiveInScene && button.Owner.OnRefused.Count > 0)
        {
            _invoker.Invoke(button.Owner, button.Owner.OnRefused);
        }
    }

    /// <summary>
    /// A grown-up has answered the gate for <paramref name="button"/>: its click handlers run, once, with no sound
    /// (nothing of the gate rewards getting through).
    /// </summary>
    internal void Passed(Button button)
    {
        if (button.CanClick)
        {
            _invoker.Invoke(button.Owner, button.Owner.OnClick);
        }
    }

    /// <summary>
    /// What the player was doing is cut short (an overlay opens or closes over it): a held figure is put down where
    /// it stands, a pressed button lets go without a click. The focus ring stays.
    /// </summary>
    public void Interrupt()
    {
        PutDown();
        if (State.Pressed is { } button)
        {
            EndPress(button);
        }
    }

    /// <summary>The scene changed: nothing stays held, pressed, lifted or focused; no calls are made.</summary>
    public void Reset()
    {
        _holdElapsed = 0;
        _holdFired = false;
        _liftedIdle = 0;
        State.Reset();
    }
}
