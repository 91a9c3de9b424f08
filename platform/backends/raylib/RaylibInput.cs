using Raylib_cs;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Services;
using RKey = Raylib_cs.KeyboardKey;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Reads mouse, first touch (see <see cref="TouchPointer"/>) and keys into the input snapshot, in canvas units. Raylib reads the devices both in
/// EndDrawing and in PollInputEvents, so every read is gathered (<see cref="Gather"/>) and nothing is lost between two.
/// The primary button comes from every press and release the window system delivered (<see cref="GlfwButtonHook"/>),
/// so a click too short for any read still makes a frame down and a frame up; where that cannot be hooked, from
/// Raylib's button state.
/// </summary>
internal sealed class RaylibInput(EngineDiagnostics diagnostics)
{
    private static readonly (Key Key, RKey Raylib, bool Repeats)[] s_keys =
    [
        (Key.Tab, RKey.Tab, true),
        (Key.Enter, RKey.Enter, false),
        (Key.Enter, RKey.KpEnter, false),
        (Key.Space, RKey.Space, false),
        (Key.Escape, RKey.Escape, false),
        (Key.Left, RKey.Left, true),
        (Key.Right, RKey.Right, true),
        (Key.Up, RKey.Up, true),
        (Key.Down, RKey.Down, true),
        (Key.F11, RKey.F11, false),
    ];

    private readonly List<Key> _pressed = new(8);
    private readonly List<Key> _repeated = new(4);
    private readonly List<char> _typed = new(8);
    private readonly List<(Key Key, RKey Raylib, bool Repeats)> _held = new(8);
    private readonly TouchPointer _touch = new();
    private readonly TouchPoint[] _fingers = new TouchPoint[10];
    private readonly ButtonFrames _primary = new();
    private bool _hookTried;
    private bool _hooked;
    private bool _pressSeen;
    private bool _otherPressed;
    private bool _backspaceHeld;
    private int _shiftsHeld;

    /// <summary>F11 went down since the last snapshot (the backend toggles full screen).</summary>
    public bool FullscreenToggle { get; private set; }

    /// <summary>Collects the key and button presses of the read Raylib just made (its queues empty at every read).</summary>
    public void Gather()
    {
        GatherPrimary();
        // the queue of presses keeps a press whose release came before this frame (a fast tap, a script)
        for (int code = RaylibReads.GetKeyPressed(); code != 0; code = RaylibReads.GetKeyPressed())
        {
            if (code == (int)RKey.Backspace)
            {
                _typed.Add('\b');
                _backspaceHeld = true;
            }
            if (code is (int)RKey.LeftShift or (int)RKey.RightShift)
            {
                _shiftsHeld++;
            }
            foreach (var entry in s_keys)
            {
                if ((int)entry.Raylib == code)
                {
                    _pressed.Add(entry.Key);
                    if (!_held.Contains(entry))
                    {
                        _held.Add(entry);
                    }
                }
            }
        }
        // only keys known to be down are asked about: an idle frame makes no calls for keys at all
        foreach (var (key, raylib, repeats) in _held)
        {
            if (repeats && Raylib_cs.Raylib.IsKeyPressedRepeat(raylib))
            {
                _repeated.Add(key);
            }
        }
        if (_backspaceHeld)
        {
            if (Raylib_cs.Raylib.IsKeyPressedRepeat(RKey.Backspace))
            {
                _typed.Add('\b');
            }
            _backspaceHeld = Raylib_cs.Raylib.IsKeyDown(RKey.Backspace);
        }
        // typed text for the grown-ups' text fields (characters of the basic plane only)
        for (int c = RaylibReads.GetCharPressed(); c != 0; c = RaylibReads.GetCharPressed())
        {
            if (c is > 0 and <= char.MaxValue)
            {
                _typed.Add((char)c);
            }
        }
    }

    private void GatherPrimary()
    {
        if (!_hookTried)
        {
            _hookTried = true; // the window is open by the first read
            _hooked = GlfwButtonHook.TryInstall();
            if (_hooked)
            {
                _primary.Reset(Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left)); // a press made before the hook
            }
            else
            {
                // the button is then read once a frame: a press and release between two frames count as one press
                diagnostics.Trace("input: button events could not be hooked; reading the button state once a frame");
            }
        }
        if (!_hooked)
        {
            _pressSeen |= Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
            _otherPressed |= Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Right) || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Middle);
            return;
        }
        while (GlfwButtonHook.TryTake(out int button, out bool pressed, out var at))
        {
            if (button == (int)MouseButton.Left)
            {
                _primary.Add(pressed, at);
            }
            else
            {
                _otherPressed |= pressed; // a switch may be wired as another button
            }
        }
        if (GlfwButtonHook.TakeOverflow())
        {
            _primary.Reset(Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        }
    }

    /// <summary>Fills <paramref name="input"/> from the devices (after a fresh read and <see cref="Gather"/>).</summary>
    public void Fill(InputSnapshot input, CanvasView view)
    {
        int count = Math.Min(RaylibReads.GetTouchPointCount(), _fingers.Length);
        for (int i = 0; i < count; i++)
        {
            _fingers[i] = new TouchPoint(Raylib_cs.Raylib.GetTouchPointId(i), view.ToCanvas(Raylib_cs.Raylib.GetTouchPosition(i)));
        }
        _touch.Update(_fingers.AsSpan(0, count));
        // a press and release between two frames: down this frame, up the next, each where it was made
        bool changed = _primary.Step(out var changedAt);
        if (!_touch.Apply(input))
        {
            var mouse = _hooked && changed ? changedAt : RaylibReads.GetMousePosition();
            // without the hook: a press and release that both fell between two frames count as one press for a frame
            input.PrimaryDown = _hooked ? _primary.Down : _pressSeen || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            input.Pointer = view.ToCanvas(mouse);
        }
        if (_shiftsHeld > 0)
        {
            bool shift = Raylib_cs.Raylib.IsKeyDown(RKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(RKey.RightShift);
            _shiftsHeld = shift ? _shiftsHeld : 0;
            input.Shift = shift;
        }
        else
        {
            input.Shift = false;
        }

        FullscreenToggle = false;
        foreach (var key in _pressed)
        {
            input.PressKey(key);
            FullscreenToggle |= key == Key.F11;
        }
        foreach (var key in _repeated)
        {
            input.RepeatKey(key);
        }
        foreach (char c in _typed)
        {
            input.Type(c);
        }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var (key, raylib, _) = _held[i];
            if (!_pressed.Contains(key) && !Raylib_cs.Raylib.IsKeyDown(raylib))
            {
                _held.RemoveAt(i);
                if (!IsHeld(key))
                {
                    input.SetKeyDown(key, false);
                }
            }
        }
        _pressed.Clear();
        _repeated.Clear();
        _typed.Clear();
        _pressSeen = false;
        input.OtherButtonPressed = _otherPressed;
        _otherPressed = false;
    }

    /// <summary>Some key that means <paramref name="key"/> (Enter or keypad Enter) is still down.</summary>
    private bool IsHeld(Key key)
    {
        foreach (var entry in _held)
        {
            if (entry.Key == key)
            {
                return true;
            }
        }
        return false;
    }
}
