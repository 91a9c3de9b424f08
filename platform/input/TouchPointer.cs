using System.Numerics;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Makes the pointer out of the fingers on a touch screen: the first finger down is the pointer (its touch is the
/// press, its moves are the moves, lifting it is the release). Any other finger is ignored for as long as it stays
/// on the screen, also after the first one lifts, so a second hand resting on the tablet never drags or clicks.
/// A finger that touches down after the pointer finger has lifted becomes the next pointer.
/// <para>
/// Use: every frame, hand <see cref="Update"/> the touch points the device reports (in canvas units, any order);
/// then, while <see cref="InUse"/>, write <see cref="Position"/> and <see cref="Down"/> into the input snapshot
/// (<see cref="Apply"/> does that) instead of the mouse. No allocation after construction.
/// </para>
/// </summary>
public sealed class TouchPointer
{
    private List<int> _ignored = new(10);
    private List<int> _seen = new(10);
    private int _finger = -1;
    private bool _releasedNow;

    /// <summary>The pointer finger is on the screen.</summary>
    public bool Down => _finger >= 0;

    /// <summary>Where the pointer finger is, or where it was lifted.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Touch drives the pointer this frame: a pointer finger is down, or was lifted in this frame.</summary>
    public bool InUse => Down || _releasedNow;

    /// <summary>Takes this frame's touch points.</summary>
    public void Update(ReadOnlySpan<TouchPoint> points)
    {
        _releasedNow = false;
        if (_finger >= 0)
        {
            int at = IndexOf(points, _finger);
            if (at >= 0)
            {
                Position = points[at].Position;
            }
            else
            {
                _finger = -1;
                _releasedNow = true;
            }
        }
        else
        {
            // a new pointer finger, but never on the frame the last one lifted: the release needs its own frame
            for (int i = 0; i < points.Length; i++)
            {
                if (!_ignored.Contains(points[i].Id))
                {
                    _finger = points[i].Id;
                    Position = points[i].Position;
                    break;
                }
            }
        }

        // while a pointer finger is down every other finger is ignored until it lifts; on the frame the pointer
        // finger lifts, the fingers ignored before stay ignored and a finger new in this frame waits for the next
        _seen.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            int id = points[i].Id;
            if (id != _finger && (_finger >= 0 || _ignored.Contains(id)) && _seen.Count < _seen.Capacity)
            {
                _seen.Add(id);
            }
        }
        (_ignored, _seen) = (_seen, _ignored);
    }

    /// <summary>Writes the pointer into the snapshot when touch drives it; returns whether it did.</summary>
    public bool Apply(InputSnapshot input)
    {
        if (!InUse)
        {
            return false;
        }
        input.Pointer = Position;
        input.PrimaryDown = Down;
        return true;
    }

    private static int IndexOf(ReadOnlySpan<TouchPoint> points, int id)
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
