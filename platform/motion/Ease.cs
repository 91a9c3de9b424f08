namespace ShadowMatch.Platform.Motion;

/// <summary>How a motion speeds up and slows down between two values.</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts slow, ends fast.</summary>
    In,

    /// <summary>Starts fast, ends slow (a glide coming to rest).</summary>
    Out,

    /// <summary>Slow at both ends.</summary>
    InOut,

    /// <summary>Ends slow after overshooting a little (a pop that settles).</summary>
    OutBack,
}

/// <summary>The easing curves, each from 0 at 0 to 1 at 1.</summary>
public static class Easing
{
    /// <summary>The names a motion table uses.</summary>
    public static readonly IReadOnlyDictionary<string, Ease> Names = new Dictionary<string, Ease>(StringComparer.Ordinal)
    {
        ["linear"] = Ease.Linear,
        ["in"] = Ease.In,
        ["out"] = Ease.Out,
        ["in-out"] = Ease.InOut,
        ["out-back"] = Ease.OutBack,
    };

    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.In:
                return t * t * t;
            case Ease.Out:
                float u = 1f - t;
                return 1f - (u * u * u);
            case Ease.InOut:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float v = t - 1f;
                return 1f + (c3 * v * v * v) + (c1 * v * v);
            default:
                return t;
        }
    }
}
