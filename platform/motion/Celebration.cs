namespace ShadowMatch.Platform.Motion;

/// <summary>
/// A scene's celebration, resolved from its scene file's "celebration" entry against the motion table: once the
/// scene is solved and held on screen, its figures play <see cref="Animation"/> (every other one
/// <see cref="Mirrored"/>), one after another from left to right <see cref="Stagger"/> seconds apart, all of it over
/// within <see cref="Seconds"/>. Drawing only: the figures' places stay as the scene's rules left them.
/// </summary>
public sealed class Celebration
{
    private Celebration(CelebrationKind kind, MotionAnimation animation, float seconds)
    {
        Kind = kind.Name;
        Animation = animation;
        Mirrored = kind.Mirror ? animation.Mirrored() : animation;
        Stagger = kind.Stagger;
        Seconds = seconds;
    }

    /// <summary>The kind's name in the motion table.</summary>
    public string Kind { get; }

    public MotionAnimation Animation { get; }

    /// <summary>What every other figure plays (the same animation when the kind is not mirrored).</summary>
    public MotionAnimation Mirrored { get; }

    public float Stagger { get; }

    /// <summary>From the first figure's start to the last figure's end.</summary>
    public float Seconds { get; }

    /// <summary>
    /// <paramref name="kind"/> played by <paramref name="figures"/> figures, lasting <paramref name="seconds"/> in
    /// all (each figure's play fitted to it), or as the table tunes it when null.
    /// </summary>
    public static Celebration Of(CelebrationKind kind, int figures, float? seconds)
    {
        if (seconds is not { } whole)
        {
            return new Celebration(kind, kind.Animation, kind.SecondsWith(figures));
        }
        return new Celebration(kind, kind.Animation.Fitted(kind.PlaySecondsWithin(whole, figures)), whole);
    }
}
