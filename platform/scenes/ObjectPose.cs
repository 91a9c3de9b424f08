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

    /// <summary>Both poses at once: offsets and angles add, scales and fades multiply.</summary>
    public ObjectPose Then(ObjectPose other) =>
        new(X + other.X, Y + other.Y, Scale * other.Scale, Angle + other.Angle, Alpha * other.Alpha);
}
