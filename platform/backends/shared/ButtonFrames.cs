using System.Numerics;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// One button's presses and releases, in the order they came and each with where the pointer was at that moment,
/// handed out as one state a frame with at most one change each frame: a press and release that both came between
/// two frames are a frame down and then a frame up, so every press is seen, however short, and seen where it was
/// made (a press followed at once by a fast move still picks what was under it). Presses and releases that change
/// nothing (a release of a press made before anyone listened) are dropped. No allocation.
/// </summary>
internal sealed class ButtonFrames
{
    /// <summary>Changes kept waiting for their frames; beyond that the two latest cancel out (the final state stays right).</summary>
    private const int MostWaiting = 8;

    private readonly Vector2[] _at = new Vector2[MostWaiting]; // where each waiting change was made, oldest first
    private int _first;
    private int _waiting; // changes not handed out yet: they alternate, the first the opposite of Down

    /// <summary>The state handed out for this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Starts again from what the device says now, forgetting what waits.</summary>
    public void Reset(bool down)
    {
        Down = down;
        _waiting = 0;
    }

    /// <summary>A press or a release came, with the pointer at <paramref name="at"/>.</summary>
    public void Add(bool pressed, Vector2 at)
    {
        bool last = Down ^ (_waiting % 2 == 1); // the state once everything waiting is handed out
        if (pressed == last)
        {
            return;
        }
        if (_waiting == MostWaiting)
        {
            _waiting--; // this change undoes the latest one kept
            return;
        }
        _at[(_first + _waiting) % MostWaiting] = at;
        _waiting++;
    }

    /// <summary>
    /// Moves to the next frame's state (<see cref="Down"/>). True when it changed: <paramref name="at"/> is then where
    /// the pointer was when it did, the place this frame's press or release belongs.
    /// </summary>
    public bool Step(out Vector2 at)
    {
        if (_waiting == 0)
        {
            at = default;
            return false;
        }
        Down = !Down;
        at = _at[_first];
        _first = (_first + 1) % MostWaiting;
        _waiting--;
        return true;
    }
}
