namespace ShadowMatch.Platform.Motion;

/// <summary>
/// How the motion layer plays for the child in front of it, on top of the motion table: calm, and when the idle hint
/// comes. The game sets it from its stored choices; a change takes effect with the next motion that starts.
/// </summary>
public sealed class MotionSettings
{
    /// <summary>Sound in calm is this much of the chosen volume: 6 dB softer.</summary>
    public const float CalmGain = 0.501f;

    /// <summary>The longest a calm fade-in lasts, in seconds.</summary>
    public const float CalmFadeSeconds = 1f;

    private float? _hintAfter;

    /// <summary>
    /// Calm: no particles at all, no pops, and no animation that moves, turns or scales an object (a celebration, a
    /// bounce, a wiggle, a pulse); an animation that brings an object in from elsewhere is a gentle fade-in in its
    /// place instead. Glides home and the fade between scenes stay, and every sound is <see cref="CalmGain"/> as loud.
    /// It wins over every celebration, also those added later: they all play through the same animations.
    /// </summary>
    public bool Calm { get; set; }

    /// <summary>
    /// Seconds without a touch before the idle hint first shows; 0: never; null: as the motion table says. A time
    /// that is not a number, or below 0, counts as null.
    /// </summary>
    public float? HintAfterSeconds
    {
        get => _hintAfter;
        set => _hintAfter = value is { } s && float.IsFinite(s) && s >= 0 ? s : null;
    }
}
