using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// Keyboard focus over a scene's buttons and draggable figures, in reading order: rows from top to bottom, each
/// row left to right. Buttons that cannot be clicked now (locked, or inactive) are left out of the order, so a
/// locked level never takes the ring and Enter can never reach it. Every change marks the old and the new ring's
/// area for redrawing (the interaction state does that).
/// </summary>
public sealed class FocusNavigator(InteractionState state)
{
    /// <summary>How far outside an object's bounds the ring may be drawn, in canvas units.</summary>
    public const float RingMargin = 16f;

    /// <summary>How far outside an object's bounds the larger ring of switch scanning may be drawn, in canvas units.</summary>
    public const float ScanRingMargin = 40f;

    /// <summary>Centres closer than this in y always share a row, in canvas units.</summary>
    public const float MinRowTolerance = 24f;

    private static readonly Comparer<SceneObject> s_leftToRight = Comparer<SceneObject>.Create(static (a, b) =>
    {
        int c = a.Position.X.CompareTo(b.Position.X);
        return c != 0 ? c : a.DrawIndex.CompareTo(b.DrawIndex);
    });

    private static readonly Func<SceneObject, bool> s_canFocus = CanFocus;

    private readonly List<SceneObject> _order = new(32);
    private readonly List<SceneObject> _rowBuffer = new(32);
    private readonly List<int> _rows = new(32);

    public SceneObject? Focused => state.Focused;

    /// <summary>Whether the object can take the ring now: active, visible, and a figure or a clickable button.</summary>
    public static bool CanFocus(SceneObject o) =>
        o.ActiveInScene && o.Width > 0 && o.Height > 0 && (o.Draggable || o.Button is { CanClick: true });

    /// <summary>The scene's objects that <paramref name="include"/> takes, in reading order (the list is reused by the next call).</summary>
    public IReadOnlyList<SceneObject> ReadingOrder(Scene scene, Func<SceneObject, bool> include)
    {
        Collect(scene, include);
        return _order;
    }

    /// <summary>Moves the ring to the next object in reading order (from nothing: the first); wraps at the end.</summary>
    public SceneObject? Next(Scene scene) => Step(scene, +1);

    /// <summary>Moves the ring to the previous object in reading order (from nothing: the last); wraps at the start.</summary>
    public SceneObject? Previous(Scene scene) => Step(scene, -1);

    /// <summary>
    /// An arrow key with nothing held: Left and Right go back and on in reading order, Up and Down to the row above
    /// or below (wrapping), to the object nearest in x.
    /// </summary>
    public SceneObject? Move(Scene scene, Key arrow)
    {
        switch (arrow)
        {
            case Key.Left:
                return Previous(scene);
            case Key.Right:
                return Next(scene);
            case Key.Up:
            case Key.Down:
                break;
            default:
                return state.Focused;
        }

        Collect(scene, s_canFocus);
        if (_order.Count == 0)
        {
            return null;
        }
        int at = state.Focused is { } f ? _order.IndexOf(f) : -1;
        if (at < 0)
        {
            return Set(arrow == Key.Down ? _order[0] : _order[^1]);
        }
        int rowCount = _rows[^1] + 1;
        if (rowCount == 1)
        {
            return state.Focused;
        }
        int row = (_rows[at] + (arrow == Key.Down ? 1 : rowCount - 1)) % rowCount;
        float x = _order[at].Position.X;
        SceneObject? best = null;
        float bestDx = float.PositiveInfinity;
        for (int i = 0; i < _order.Count; i++)
        {
            if (_rows[i] != row)
            {
                continue;
            }
            float dx = MathF.Abs(_order[i].Position.X - x);
            if (dx < bestDx)
            {
                best = _order[i];
                bestDx = dx;
            }
        }
        return Set(best);
    }

    /// <summary>Puts the ring on <paramref name="target"/> (null hides it).</summary>
    public SceneObject? Set(SceneObject? target)
    {
        state.Focused = target;
        return target;
    }

    /// <summary>Drops the ring from an object that left the scene, was hidden or got locked.</summary>
    public void Validate(Scene scene)
    {
        if (state.Focused is { } f && (!ReferenceEquals(f.Scene, scene) || !CanFocus(f)))
        {
            Set(null);
        }
    }


    private SceneObject? Step(Scene scene, int direction)
    {
        Collect(scene, s_canFocus);
        if (_order.Count == 0)
        {
            return Set(null);
        }
        int at = state.Focused is { } f ? _order.IndexOf(f) : -1;
        int next = at < 0
            ? (direction > 0 ? 0 : _order.Count - 1)
            : (at + direction + _order.Count) % _order.Count;
        return Set(_order[next]);
    }

    private void Collect(Scene scene, Func<SceneObject, bool> include)
    {
        _rowBuffer.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (include(objects[i]))
            {
                _rowBuffer.Add(objects[i]);
            }
        }
        _rowBuffer.Sort(static (a, b) =>
        {
            int c = a.Position.Y.CompareTo(b.Position.Y);
            return c != 0 ? c : a.DrawIndex.CompareTo(b.DrawIndex);
        });

        // rows: an object joins the row of the first object above it unless its centre is clearly lower
        _order.Clear();
        _rows.Clear();
        int row = -1;
        int start = 0;
        SceneObject? anchor = null;
        for (int i = 0; i <= _rowBuffer.Count; i++)
        {
            var o = i < _rowBuffer.Count ? _rowBuffer[i] : null;
            if (o is not null && anchor is not null && o.Position.Y - anchor.Position.Y <= RowTolerance(anchor, o))
            {
                continue;
            }
            if (anchor is not null)
            {
                EmitRow(start, i, ++row);
            }
            anchor = o;
            start = i;
        }
    }

    private void EmitRow(int from, int to, int row)
    {
        int first = _order.Count;
        for (int i = from; i < to; i++)
        {
            _order.Add(_rowBuffer[i]);
            _rows.Add(row);
        }
        _order.Sort(first, to - from, s_leftToRight);
    }

    private static float RowTolerance(SceneObject a, SceneObject b) =>
        MathF.Max(MinRowTolerance, MathF.Min(a.Height, b.Height) / 2f);
}
