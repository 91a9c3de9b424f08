using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// A named animation of one object: keyframed offsets (canvas units), scale, angle (degrees) and fade, played a
/// number of times. Every channel it leaves out stays still.
/// </summary>
public sealed class MotionAnimation(string name, float seconds, int loops, Keyframes? x, Keyframes? y, Keyframes? scale, Keyframes? angle, Keyframes? alpha)
{
    public string Name { get; } = name;

    /// <summary>Length of one play.</summary>
    public float Seconds { get; } = seconds;

    public int Loops { get; } = loops;

    /// <summary>All plays together.</summary>
    public float TotalSeconds => Seconds * Loops;

    /// <summary>The pose <paramref name="t"/> seconds after the start (looped); still once all plays are over.</summary>
    public ObjectPose At(float t)
    {
        if (t >= TotalSeconds)
        {
            return ObjectPose.Still;
        }
        float local = t % Seconds;
        return new ObjectPose(x?.At(local) ?? 0f, y?.At(local) ?? 0f, scale?.At(local) ?? 1f, angle?.At(local) ?? 0f, alpha?.At(local) ?? 1f);
    }
}
