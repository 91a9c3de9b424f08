namespace ShadowMatch.Platform.Input;

/// <summary>
/// How dwell plays (see <see cref="DwellDriver"/>): on or off, how long the pointer must rest to act, and how far it
/// may wander while resting. The game sets it from its stored choices; a change takes effect on the next frame.
/// </summary>
public sealed class DwellSettings
{
    public const double MinSeconds = 0.5;
    public const double MaxSeconds = 4;
    public const double DefaultSeconds = 1.2;

    public const float MinRadius = 10;
    public const float MaxRadius = 120;
    public const float DefaultRadius = 40;

    private double _seconds = DefaultSeconds;
    private float _radius = DefaultRadius;

    /// <summary>Resting the pointer acts as a press where it rests.</summary>
    public bool On { get; set; }

    /// <summary>Seconds the pointer rests before it acts, kept within 0.5 to 4.</summary>
    public double Seconds
    {
        get => _seconds;
        set => _seconds = double.IsFinite(value) ? Math.Clamp(value, MinSeconds, MaxSeconds) : DefaultSeconds;
    }

    /// <summary>Canvas units the pointer may wander from where it came to rest and still be resting, kept within 10 to 120.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? Math.Clamp(value, MinRadius, MaxRadius) : DefaultRadius;
    }
}
