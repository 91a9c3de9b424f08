namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// One button's presses and releases, in the order they came, handed out as one state a frame with at most one
/// change each frame: a press and release that both came between two frames are a frame down and then a frame up,
/// so every press is seen, however short. Presses and releases that change nothing (a release of a press made
/// before anyone listened) are dropped. No allocation.
/// </summary>
internal sealed class ButtonFrames
{
    /// <summary>Changes kept waiting for their frames; beyond that the two latest cancel out (the final state stays right).</summary>
    private const int MostWaiting = 8;

    private int _waiting; // changes not handed out yet: they alternate, the first the opposite of Down
    private int _late; // how many of them came before the last frame

    /// <summary>The state handed out for this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Starts again from what the device says now, forgetting what waits.</summary>
    public void Reset(bool down)
    {
        Down = down;
        _waiting = 0;
        _late = 0;
    }

    /// <summary>A press or a release came.</summary>
    public void Add(bool pressed)
    {
        bool last = Down ^ (_waiting % 2 == 1); // the state once everything waiting is handed out
        if (pressed == last)
        {
            return;
        }
        if (_waiting == MostWaiting)
        {
            _waiting--;
            _late = Math.Min(_late, _waiting);
            return;
        }
        _waiting++;
    }

    /// <summary>
    /// Moves to the next frame's state (<see cref="Down"/>). True when that state came before the last frame: the
    /// pointer belongs where it was then.
    /// </summary>
    public bool Step()
    {
        bool late = false;
        if (_waiting > 0)
        {
            Down = !Down;
            _waiting--;
            late = _late > 0;
        }
        _late = _waiting;
        return late;
    }
}
