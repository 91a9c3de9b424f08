namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// How an object is drawn relative to its logical place: moved by an offset, scaled and turned about its centre,
/// faded. Motion sets it; the rules of a scene never see it (they read <see cref="SceneObject.Position"/>).
/// </summary>
public readonly record struct ObjectPose(float X, float Y, float Scale, float Angle, float Alpha)
{
    /// <summary>Drawn exactly at its place.</summary>
    public static readonly ObjectPose Still = new(0f, 0f, 1f, 0f, 1f);

    public bool IsStill => this == Still;

    /// <summary>
    /// How far, at most, a point of a <paramref name="width"/> × <paramref name="height"/> object drawn in this pose is
    /// from where <paramref name="other"/> draws it, in canvas units: the shift, and the corners' move from scaling and
    /// turning (fading is not a move).
    /// </summary>
    public float FarthestMove(ObjectPose other, float width, float height)
    {
        float corner = 0.5f * MathF.Sqrt((width * width) + (height * height));
        float shift = MathF.Max(MathF.Abs(X - other.X), MathF.Abs(Y - other.Y));
        float grow = MathF.Abs(Scale - other.Scale) * corner;
        float turn = MathF.Abs(Angle - other.Angle) * (MathF.PI / 180f) * corner * MathF.Max(Scale, other.Scale);
        return shift + grow + turn;
    }

    /// <summary>Both poses at once: offsets and angles add, scales and fades multiply.</summary>
    public ObjectPose Then(ObjectPose other) =>
        new(X + other.X, Y + other.Y, Scale * other.Scale, Angle + other.Angle, Alpha * other.Alpha);
}
