using System.Numerics;
using System.Text;
using SDL;
using ShadowMatch.Platform.Input;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Turns SDL's input events into the input snapshot, in canvas units, the way the Raylib window reads its devices:
/// every press and release of the primary button, in order and each where it was made (<see cref="ButtonFrames"/>),
/// so a click too short for any frame is still a frame down and a frame up; the game's keys with the system's key
/// repeat; typed text; any other button as a switch. A first touch comes as the mouse (SDL makes mouse events of it).
/// </summary>
internal sealed unsafe class SdlInput
{
    private static readonly (Key Key, SDL_Scancode Code, bool Repeats)[] s_keys =
    [
        (Key.Tab, SDL_Scancode.SDL_SCANCODE_TAB, true),
        (Key.Enter, SDL_Scancode.SDL_SCANCODE_RETURN, false),
        (Key.Enter, SDL_Scancode.SDL_SCANCODE_KP_ENTER, false),
        (Key.Space, SDL_Scancode.SDL_SCANCODE_SPACE, false),
        (Key.Escape, SDL_Scancode.SDL_SCANCODE_ESCAPE, false),
        (Key.Left, SDL_Scancode.SDL_SCANCODE_LEFT, true),
        (Key.Right, SDL_Scancode.SDL_SCANCODE_RIGHT, true),
        (Key.Up, SDL_Scancode.SDL_SCANCODE_UP, true),
        (Key.Down, SDL_Scancode.SDL_SCANCODE_DOWN, true),
        (Key.F11, SDL_Scancode.SDL_SCANCODE_F11, false),
    ];

    private readonly List<Key> _pressed = new(8);
    private readonly List<Key> _repeated = new(4);
    private readonly List<char> _typed = new(8);
    private readonly List<(Key Key, SDL_Scancode Code)> _held = new(8);
    private readonly List<(Key Key, SDL_Scancode Code)> _released = new(8);
    private readonly ButtonFrames _primary = new();
    private readonly char[] _text = new char[64];
    private Vector2 _mouse;
    private bool _otherPressed;

    /// <summary>F11 went down since the last snapshot (the backend toggles full screen).</summary>
    public bool FullscreenToggle { get; private set; }

    /// <summary>Something the player did came since the last snapshot.</summary>
    public bool Any { get; private set; }

    /// <summary>Takes one event; false for an event that is not input.</summary>
    public bool Take(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                _mouse = new Vector2(e.motion.x, e.motion.y);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                bool down = e.button.down;
                _mouse = new Vector2(e.button.x, e.button.y);
                if (e.button.button == SDL3.SDL_BUTTON_LEFT)
                {
                    _primary.Add(down, _mouse);
                }
                else
                {
                    _otherPressed |= down; // a switch may be wired as another button
                }
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                KeyDown(e.key.scancode, e.key.repeat);
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                KeyUp(e.key.scancode);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                TypeText(e.text.text);
                break;
            default:
                return false;
        }
        Any = true;
        return true;
    }

    private void KeyDown(SDL_Scancode code, bool repeat)
    {
        if (code == SDL_Scancode.SDL_SCANCODE_BACKSPACE)
        {
            _typed.Add('\b');
            return;
        }
        foreach (var (key, entry, repeats) in s_keys)
        {
            if (entry != code)
            {
                continue;
            }
            if (!repeat)
            {
                _pressed.Add(key);
                if (!_held.Contains((key, code)))
                {
                    _held.Add((key, code));
                }
                _released.Remove((key, code));
            }
            else if (repeats)
            {
                _repeated.Add(key);
            }
        }
    }

    private void KeyUp(SDL_Scancode code)
    {
        foreach (var (key, entry, _) in s_keys)
        {
            if (entry == code && _held.Contains((key, code)) && !_released.Contains((key, code)))
            {
                _released.Add((key, code));
            }
        }
    }

    private void TypeText(byte* utf8)
    {
        if (utf8 is null)
        {
            return;
        }
        int length = 0;
        while (utf8[length] != 0)
        {
            length++;
        }
        var bytes = new ReadOnlySpan<byte>(utf8, length);
        if (Encoding.UTF8.GetMaxCharCount(length) > _text.Length)
        {
            return; // a paste far longer than any field takes
        }
        int count = Encoding.UTF8.GetChars(bytes, _text);
        for (int i = 0; i < count; i++)
        {
            if (!char.IsSurrogate(_text[i]) && !char.IsControl(_text[i]))
            {
                _typed.Add(_text[i]);
            }
        }
    }

    /// <summary>Fills <paramref name="input"/> with what the events since the last call said.</summary>
    public void Fill(InputSnapshot input, CanvasView view)
    {
        bool changed = _primary.Step(out var changedAt);
        input.PrimaryDown = _primary.Down;
        input.Pointer = view.ToCanvas(changed ? changedAt : _mouse);
        input.Shift = (SDL3.SDL_GetModState() & SDL_Keymod.SDL_KMOD_SHIFT) != 0;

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
        // a key released in the frame it was pressed stays down for that frame, so its press is seen
        for (int i = _released.Count - 1; i >= 0; i--)
        {
            var entry = _released[i];
            if (_pressed.Contains(entry.Key))
            {
                continue;
            }
            _released.RemoveAt(i);
            _held.Remove(entry);
            if (!IsHeld(entry.Key))
            {
                input.SetKeyDown(entry.Key, false);
            }
        }
        _pressed.Clear();
        _repeated.Clear();
        _typed.Clear();
        input.OtherButtonPressed = _otherPressed;
        _otherPressed = false;
        Any = false;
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
