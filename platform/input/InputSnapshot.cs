using System.Numerics;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// What the backend read from the devices this frame. One instance is reused frame after frame.
/// <para>
/// Keys: <see cref="PressKey"/> for every key that went down since the last frame (from the window system's queue of
/// presses, so a press and release that both fall between two frames, as a fast tap or a script makes them, still
/// counts), <see cref="RepeatKey"/> for every key-repeat of a held key, <see cref="SetKeyDown"/> with the held state,
/// and <see cref="Shift"/>. Escape is a game key here: it must not close the window.
/// </para>
/// </summary>
public sealed class InputSnapshot
{
    private readonly List<Key> _pressed = new(8);
    private readonly List<Key> _repeated = new(4);
    private readonly HashSet<Key> _down = [];
    private readonly List<char> _typed = new(8);

    /// <summary>Pointer (mouse or first touch) in canvas units.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>The primary button (or the first finger) is down.</summary>
    public bool PrimaryDown { get; set; }

    /// <summary>
    /// The primary button was down in the frame before (<see cref="BeginFrame"/> keeps it), so that every driver, and
    /// the engine, reads the same press and release whichever of them took the frame before.
    /// </summary>
    public bool PrimaryWasDown { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PrimaryPressed => PrimaryDown && !PrimaryWasDown;

    /// <summary>The primary button came up this frame.</summary>
    public bool PrimaryReleased => !PrimaryDown && PrimaryWasDown;

    /// <summary>Another mouse button than the primary one went down this frame (a switch may be wired as one).</summary>
    public bool OtherButtonPressed { get; set; }

    /// <summary>Shift is held.</summary>
    public bool Shift { get; set; }

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => _pressed;

    /// <summary>Keys held down long enough for the system's key repeat to fire this frame (a held arrow keeps moving).</summary>
    public IReadOnlyList<Key> KeysRepeated => _repeated;

    /// <summary>Characters typed this frame, in order; backspace arrives as '\b' (text fields of grown-up screens).</summary>
    public IReadOnlyList<char> Typed => _typed;

    public bool IsDown(Key key) => _down.Contains(key);

    public void Type(char c) => _typed.Add(c);

    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _down.Add(key);
    }

    /// <summary>The system repeated a held key this frame (not its first press).</summary>
    public void RepeatKey(Key key) => _repeated.Add(key);

    public void SetKeyDown(Key key, bool down)
    {
        if (down)
        {
            _down.Add(key);
        }
        else
        {
            _down.Remove(key);
        }
    }

    /// <summary>
    /// Forgets this frame's key presses, repeats, other-button press and typed characters; held state stays, and the
    /// primary button's becomes the frame before's.
    /// </summary>
    public void BeginFrame()
    {
        PrimaryWasDown = PrimaryDown;
        _pressed.Clear();
        _repeated.Clear();
        _typed.Clear();
        OtherButtonPressed = false;
    }
}
