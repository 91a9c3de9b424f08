/*
 * Gives layout code its rectangle arithmetic, treating the right and bottom edges as outside the
 * rectangle and one without positive width and height as covering nothing.
 */
namespace ShadowMatch.Platform.Scenes;

/// <summary>An axis-aligned rectangle in canvas units.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public System.Numerics.Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// With X 0 and Width 10, x = 0 is inside and x = 10 is not, so a point on the edge shared by
    /// two neighbours belongs to one of them.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    public static CanvasRect Centered(float cx, float cy, float width, float height) =>
        new(cx - width / 2f, cy - height / 2f, width, height);

    /// <summary>
    /// An empty operand is skipped, otherwise a default rectangle at 0,0 would stretch the result
    /// to the origin.
    /// </summary>
    public static CanvasRect Union(CanvasRect a, CanvasRect b)
    {
        if (a.IsEmpty)
        {
            return b;
        }
        if (b.IsEmpty)
        {
            return a;
        }
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    public bool Intersects(CanvasRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>Grown by <paramref name="margin"/> on every side (anti-aliased edges, focus rings).</summary>
    public CanvasRect Inflate(float margin) => new(X - margin, Y - margin, Width + 2 * margin, Height + 2 * margin);
}
