using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// A named animation of one object: keyframed offsets (canvas units), scale, angle (degrees) and fade, played a
/// number of times. Every channel it leaves out stays still.
/// </summary>
public sealed class MotionAnimation(string name, float seconds, int loops, Keyframes? x, Keyframes? y, Keyframes? scale, Keyframes? angle, Keyframes? alpha)
{
    private MotionAnimation? _calm;
    private bool _calmMade;

    public string Name { get; } = name;

    /// <summary>Length of one play.</summary>
    public float Seconds { get; } = seconds;

    public int Loops { get; } = loops;

    /// <summary>All plays together.</summary>
    public float TotalSeconds => Seconds * Loops;

    /// <summary>
    /// The same animation played whole, as many times as come closest to filling <paramref name="seconds"/> (at
    /// least once), each play stretched or squeezed so that together they last exactly that long.
    /// </summary>
    public MotionAnimation Fitted(float seconds)
    {
        int plays = Math.Max(1, (int)MathF.Round(seconds / Seconds));
        float k = seconds / (plays * Seconds);
        return new MotionAnimation(Name, Seconds * k, plays, x?.Scaled(k, 1f), y?.Scaled(k, 1f), scale?.Scaled(k, 1f), angle?.Scaled(k, 1f), alpha?.Scaled(k, 1f));
    }

    /// <summary>The same animation seen in a mirror: sideways offsets and turns go the other way.</summary>
    public MotionAnimation Mirrored() =>
        new(Name, Seconds, Loops, x?.Scaled(1f, -1f), y, scale, angle?.Scaled(1f, -1f), alpha);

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

    /// <summary>
    /// What plays instead in calm (<see cref="MotionSettings.Calm"/>): an animation that starts with its object away
    /// from its place, scaled or faded (a balloon below the screen) becomes a gentle fade-in where the object stands;
    /// one that starts with the object as laid out (a bounce, a wiggle, a celebration) becomes nothing: null.
    /// </summary>
    public MotionAnimation? Calm
    {
        get
        {
            if (!_calmMade)
            {
                _calmMade = true;
                var start = At(0f);
                bool away = MathF.Abs(start.X) > 1f || MathF.Abs(start.Y) > 1f || MathF.Abs(start.Scale - 1f) > 0.01f || start.Alpha < 0.99f;
                if (away)
                {
                    float fade = MathF.Max(0.01f, MathF.Min(TotalSeconds, MotionSettings.CalmFadeSeconds));
                    _calm = new MotionAnimation(Name, fade, 1, null, null, null, null, new Keyframes([0f, fade], [0f, 1f], Ease.InOut));
                }
            }
            return _calm;
        }
    }
}
