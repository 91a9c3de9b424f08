using System.Numerics;

namespace ShadowMatch.Platform.Input;

/// <summary>What the backend read from the devices this frame. One instance is reused frame after frame.</summary>
public sealed class InputSnapshot
{
    private readonly List<Key> _pressed = new(8);
    private readonly HashSet<Key> _down = [];

    /// <summary>Pointer (mouse or first touch) in canvas units.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>The primary button (or the first finger) is down.</summary>
    public bool PrimaryDown { get; set; }

    /// <summary>Shift is held.</summary>
    public bool Shift { get; set; }

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressed => _pressed;

    public bool IsDown(Key key) => _down.Contains(key);

    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _down.Add(key);
    }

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

    /// <summary>Forgets this frame's key presses; held state stays.</summary>
    public void BeginFrame() => _pressed.Clear();
}
