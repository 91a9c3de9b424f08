using System.Numerics;
using Raylib_cs;
using ShadowMatch.Platform.Input;
using RKey = Raylib_cs.KeyboardKey;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Reads mouse, first touch and keys into the input snapshot, in canvas units. Raylib reads the devices both in
/// EndDrawing and in PollInputEvents, so every read is gathered (<see cref="Gather"/>) and nothing is lost between two.
/// </summary>
internal sealed class RaylibInput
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
    private bool _pressSeen;
    private int? _touchId;

    /// <summary>F11 went down since the last snapshot (the backend toggles full screen).</summary>
    public bool FullscreenToggle { get; private set; }

    /// <summary>Collects the key and button presses of the read Raylib just made.</summary>
    public void Gather()
    {
        foreach (var (key, raylib, repeats) in s_keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raylib) || (repeats && Raylib_cs.Raylib.IsKeyPressedRepeat(raylib)))
            {
                if (!_pressed.Contains(key))
                {
                    _pressed.Add(key);
                }
            }
        }
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _pressSeen = true;
        }
    }

    /// <summary>Fills <paramref name="input"/> from the devices (after a fresh read and <see cref="Gather"/>).</summary>
    public void Fill(InputSnapshot input, CanvasView view)
    {
        var window = Raylib_cs.Raylib.GetMousePosition();
        bool down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (FirstTouch() is { } touch)
        {
            window = touch;
            down = true;
        }
        // a press and release that both fell between two frames still count as one press for a frame
        input.PrimaryDown = down || _pressSeen;
        input.Pointer = view.ToCanvas(window);
        input.Shift = Raylib_cs.Raylib.IsKeyDown(RKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(RKey.RightShift);

        FullscreenToggle = false;
        foreach (var key in _pressed)
        {
            input.PressKey(key);
            FullscreenToggle |= key == Key.F11;
        }
        foreach (var (key, raylib, _) in s_keys)
        {
            if (!_pressed.Contains(key))
            {
                input.SetKeyDown(key, Raylib_cs.Raylib.IsKeyDown(raylib));
            }
        }
        _pressed.Clear();
        _pressSeen = false;
    }

    /// <summary>
    /// The first finger while it stays down; a second finger is ignored meanwhile, and nothing is taken over
    /// until every finger has been lifted.
    /// </summary>
    private Vector2? FirstTouch()
    {
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        if (count == 0)
        {
            _touchId = null;
            return null;
        }
        _touchId ??= Raylib_cs.Raylib.GetTouchPointId(0);
        for (int i = 0; i < count; i++)
        {
            if (Raylib_cs.Raylib.GetTouchPointId(i) == _touchId)
            {
                return Raylib_cs.Raylib.GetTouchPosition(i);
            }
        }
        return null; // the first finger is up while another still touches: ignore the other
    }
}
