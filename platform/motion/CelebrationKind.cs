namespace ShadowMatch.Platform.Motion;

/// <summary>
/// One way a solved scene's figures celebrate on its last picture, as the motion table names it: the animation
/// every figure plays, how long after its left-hand neighbour each starts, and whether every other figure plays it
/// mirrored (turning and swaying the other way).
/// </summary>
public sealed record CelebrationKind(string Name, MotionAnimation Animation, float Stagger, bool Mirror)
{
    /// <summary>Seconds the kind lasts as the table tunes it, with <paramref name="figures"/> figures taking turns.</summary>
    public float SecondsWith(int figures) => (Stagger * Math.Max(0, figures - 1)) + Animation.TotalSeconds;

    /// <summary>A play may be squeezed to this share of its tuned length, no shorter: quicker looks frantic.</summary>
    public const float LeastPlayShare = 0.75f;

    /// <summary>The shortest the kind may be made to last with <paramref name="figures"/> figures (one play each, squeezed).</summary>
    public float LeastSecondsWith(int figures) => (Stagger * Math.Max(0, figures - 1)) + (LeastPlayShare * Animation.Seconds);

    /// <summary>Seconds the animation itself plays, when the whole celebration lasts <paramref name="seconds"/>.</summary>
    public float PlaySecondsWithin(float seconds, int figures) => seconds - (Stagger * Math.Max(0, figures - 1));
}
