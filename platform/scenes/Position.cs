namespace ShadowMatch.Platform.Scenes;

/// <summary>A point on the canvas: x and y in canvas units (origin top-left, y down), z a plain coordinate.</summary>
public readonly record struct Position(float X, float Y, float Z)
{
    /// <summary>Full three-component Euclidean distance in single precision.</summary>
    public static float Distance(Position a, Position b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Drops z.</summary>
    public System.Numerics.Vector2 ToXY() => new(X, Y);

    /// <summary>Sets z = 0.</summary>
    public static Position FromXY(System.Numerics.Vector2 p) => new(p.X, p.Y, 0f);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
