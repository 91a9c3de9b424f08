using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Plays a scene with one or two switches, through the <see cref="Interaction"/>'s operations, so a controller gets
/// the same drag, release and click calls as from a tap.
/// <list type="bullet">
/// <item>The ring starts on the first choice of the scene, in reading order (<see cref="FocusNavigator"/>): buttons
/// that can be clicked and figures. With two switches the ways out of the child's world (gated buttons) come last in
/// the round, and taking one opens the grown-up gate at once, whose keys the ring then steps over; with one switch,
/// where the ring steps by itself, they are never offered, so a child's press always lands on a choice of their
/// own. Other hold-to-press buttons are never offered.</item>
/// <item>With one switch the ring steps by itself every <see cref="ScanSettings.StepSeconds"/>, with a tick; any press
/// (Space, Enter, a mouse button or a touch anywhere) takes what is ringed. With two, Space (or a mouse button other
/// than the primary one) steps and Enter (or the primary button, or a touch) takes; the ring never steps by itself.</item>
/// <item>A button taken is clicked. A figure taken is lifted, and the ring goes at once to the first place it can go
/// (objects marked as targets, in reading order) and last to the figure itself; the next press moves it to the place
/// ringed with one drag call there and then the release call, as a tap does, or, on the figure itself, back where it
/// was lifted from. Either way the ring starts again at the first choice.</item>
/// <item>A key held down, or a button held, is one press; presses that follow each other closer than
/// <see cref="ScanSettings.TremorSeconds"/> count as one.</item>
/// <item>A pointer press that lands on a grown-up control, or on a key of the grown-up gate, goes to the
/// <see cref="PointerRouter"/> as it would without scanning, so a grown-up can still hold it and answer the gate.</item>
/// </list>
/// A new scene, or an overlay opening or closing, starts the ring again at the first choice of what now takes input.
/// </summary>
internal sealed class SwitchScanner
{
    private readonly Interaction _core;
    private readonly PointerRouter _router;
    private readonly AudioPlayer _tick;
    private readonly EngineDiagnostics _diagnostics;
    private readonly Func<SceneObject, bool> _isChildChoice = IsChildChoice;
    private readonly Func<SceneObject, bool> _isGatedChoice = IsGatedChoice;
    private readonly List<SceneObject> _choices = new(32);
    private readonly Func<SceneObject, bool> _isPlace = IsPlace;

    /// <summary>Sums of frame times fall short of a whole step by rounding (90 frames of 1/60 s): this much is forgiven.</summary>
    private const double TimeSlack = 1e-6;

    private Scene? _target;
    private SceneObject? _figure;
    private double _sinceStep;
    private double _sincePress = double.PositiveInfinity;
    private bool _wasDown;
    private bool _routing;

    public SwitchScanner(Interaction core, PointerRouter router, ScanSettings settings, AudioPlayer tick, EngineDiagnostics diagnostics)
    {
        _core = core;
        _router = router;
        Settings = settings;
        _tick = tick;
        _diagnostics = diagnostics;
    }

    public ScanSettings Settings { get; }

    /// <summary>Whether the scan plays <paramref name="scene"/>: scanning is on and the scene allows it.</summary>
    public bool Plays(Scene scene) => Settings.On && scene.Scanning;

    /// <summary>A button a grown-up must hold (the home screen's quit, rate and corner, an ad's card): a pointer press on it is held as without scanning.</summary>
    public static bool IsGrownUpControl(SceneObject? o) => o?.Button is { HoldSeconds: > 0 };

    /// <summary>What the ring offers first with nothing lifted: what the focus ring can take, less the grown-up controls.</summary>
    private static bool IsChildChoice(SceneObject o) => FocusNavigator.CanFocus(o) && !IsGrownUpControl(o) && o.Button is not { Gated: true };

    /// <summary>A way out of the child's world, offered after the child's own choices with two switches.</summary>
    private static bool IsGatedChoice(SceneObject o) => FocusNavigator.CanFocus(o) && o.Button is { Gated: true };

    /// <summary>A pointer press on it goes to it, as without scanning: a grown-up control, or a key of the grown-up gate.</summary>
    private static bool TakesPointer(SceneObject? o) => IsGrownUpControl(o) || o is { Scene.PointerFirst: true, Button: not null };

    /// <summary>Where the ring offers to take a lifted figure: shown objects marked as targets.</summary>
    public static bool IsPlace(SceneObject o) => o.IsTarget && o.ActiveInScene && o.Width > 0 && o.Height > 0;

    /// <summary>
    /// One frame of input for <paramref name="target"/> (the scene, or an open overlay's layer); with
    /// <paramref name="stepping"/> false the ring stands still unless a switch steps it (an overlay is showing).
    /// </summary>
    public void Process(Scene target, InputSnapshot input, double dt, bool stepping)
    {
        bool down = input.PrimaryDown;
        if (_target is null)
        {
            _wasDown = down; // a press already going on when scanning takes over is not a new one
        }
        if (!ReferenceEquals(target, _target))
        {
            Begin(target);
        }
        _core.State.Scanning = true;
        _sincePress += dt;
        bool pressed = down && !_wasDown;
        _wasDown = down;

        if (_routing || (pressed && TakesPointer(PointerRouter.TopmostAt(target, input.Pointer))))
        {
            // held for its time it acts, a shorter press does nothing, as without scanning
            _routing = down;
            _router.Process(target, input, dt, keys: false);
            return;
        }
        _core.State.OverInteractive = IsGrownUpControl(PointerRouter.TopmostAt(target, input.Pointer));

        if (_figure is not null)
        {
            if (ReferenceEquals(_core.Lifted, _figure))
            {
                _core.Touched(); // a lifted figure waits as long as the scan takes
            }
            else
            {
                // put down by something else (its controller hid it, a grown-up control was pressed)
                _figure = null;
                Ring(First(target));
            }
        }
        _core.Tick(dt);
        if (_core.State.Focused is not { } ringed || !ReferenceEquals(ringed.Scene, target) || !Offered(ringed))
        {
            Ring(First(target));
            _sinceStep = 0;
        }

        var press = Read(input, pressed);
        if (press != SwitchPress.None)
        {
            bool counts = _sincePress >= Settings.TremorSeconds - TimeSlack;
            _sincePress = 0;
            if (!counts)
            {
                press = SwitchPress.None;
            }
        }
        switch (press)
        {
            case SwitchPress.Choose:
                Choose(target);
                return;
            case SwitchPress.Step:
                Step(target);
                return;
        }
        if (stepping && !Settings.TwoSwitches)
        {
            _sinceStep += dt;
            if (_sinceStep >= Settings.StepSeconds - TimeSlack)
            {
                Step(target);
            }
        }
    }

    /// <summary>The scan does not play what takes input now: its larger ring goes, and nothing of it is kept.</summary>
    public void Stop()
    {
        if (_target is not { } was)
        {
            return;
        }
        _target = null;
        _figure = null;
        _routing = false;
        if (_core.State.Focused is { } ringed && ReferenceEquals(ringed.Scene, was))
        {
            _core.Focus.Set(null);
        }
        _core.State.Scanning = false;
    }

    private void Begin(Scene target)
    {
        _target = target;
        _figure = null;
        // a pointer press going to the router (the hold that opened the grown-up gate) stays the router's until it
        // is let go, so the router sees it end and takes the next press as new
        _sinceStep = 0;
        Ring(First(target));
    }

    private SwitchPress Read(InputSnapshot input, bool pressed)
    {
        bool two = Settings.TwoSwitches;
        bool choose = pressed;
        bool step = false;
        if (input.OtherButtonPressed)
        {
            step |= two;
            choose |= !two;
        }
        var keys = input.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case Key.Enter:
                    choose = true;
                    break;
                case Key.Space:
                    step |= two;
                    choose |= !two;
                    break;
            }
        }
        return choose ? SwitchPress.Choose : step ? SwitchPress.Step : SwitchPress.None;
    }

    private void Choose(Scene target)
    {
        _sinceStep = 0;
        if (_core.State.Focused is not { } ringed)
        {
            return;
        }
        if (_figure is { } figure)
        {
            _figure = null;
            if (ReferenceEquals(ringed, figure))
            {
                _core.PutBack(figure); // as Escape does
            }
            else
            {
                _core.DragTo(figure, ringed.Position.ToXY());
                _core.Release(figure);
            }
            Ring(First(target));
        }
        else if (ringed.Draggable)
        {
            _core.PickUp(ringed);
            _figure = ringed;
            Ring(First(target));
        }
        else if (ringed.Button is { } button)
        {
            _core.Click(button);
        }
    }

    private void Step(Scene target)
    {
        _sinceStep = 0;
        var from = _core.State.Focused;
        var next = Next(target, from);
        if (!ReferenceEquals(next, from))
        {
            Ring(next);
            if (Settings.Tick is { } tick)
            {
                _tick.Clip = tick;
                _tick.Play();
            }
        }
    }

    private bool Offered(SceneObject o) =>
        _figure is { } figure ? ReferenceEquals(o, figure) || IsPlace(o) : IsChildChoice(o) || (Settings.TwoSwitches && IsGatedChoice(o));

    /// <summary>The first choice, or with a figure lifted the first place for it (the figure itself when there is none).</summary>
    private SceneObject? First(Scene target)
    {
        if (_figure is { } figure)
        {
            var places = _core.Focus.ReadingOrder(target, _isPlace);
            return places.Count > 0 ? places[0] : figure;
        }
        var choices = Choices(target);
        return choices.Count > 0 ? choices[0] : null;
    }

    /// <summary>What follows <paramref name="from"/>: the places and then the lifted figure, or the choices, round and round.</summary>
    private SceneObject? Next(Scene target, SceneObject? from)
    {
        if (_figure is { } figure)
        {
            var places = _core.Focus.ReadingOrder(target, _isPlace);
            int at = ReferenceEquals(from, figure) ? places.Count : IndexOf(places, from);
            int next = (at + 1) % (places.Count + 1);
            return next == places.Count ? figure : places[next];
        }
        var choices = Choices(target);
        if (choices.Count == 0)
        {
            return null;
        }
        return choices[(IndexOf(choices, from) + 1) % choices.Count];
    }

    /// <summary>The child's own choices in reading order, then the gated ones (the list is reused by the next call).</summary>
    private List<SceneObject> Choices(Scene target)
    {
        _choices.Clear();
        _choices.AddRange(_core.Focus.ReadingOrder(target, _isChildChoice));
        if (Settings.TwoSwitches)
        {
            _choices.AddRange(_core.Focus.ReadingOrder(target, _isGatedChoice));
        }
        return _choices;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject? o)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], o))
            {
                return i;
            }
        }
        return -1;
    }

    private void Ring(SceneObject? o)
    {
        _core.Focus.Set(o);
        if (o is not null && _diagnostics.Tracing)
        {
            _diagnostics.Trace($"scan-ring {o.Name}");
        }
    }
}
