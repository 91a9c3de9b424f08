using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// How switch scanning plays (see <see cref="SwitchScanner"/>): on or off, one switch or two, the step time and the
/// tremor filter. The game sets it from its stored choices; a change takes effect on the next frame.
/// </summary>
public sealed class ScanSettings
{
    public const double MinStepSeconds = 0.8;
    public const double MaxStepSeconds = 4;
    public const double DefaultStepSeconds = 1.5;

    public const double MinTremorSeconds = 0;
    public const double MaxTremorSeconds = 2;
    public const double DefaultTremorSeconds = 0.3;

    private double _step = DefaultStepSeconds;
    private double _tremor = DefaultTremorSeconds;

    /// <summary>The ring steps through the choices and a switch press chooses (scenes that allow it).</summary>
    public bool On { get; set; }

    /// <summary>One switch steps and the other chooses; the ring never steps by itself.</summary>
    public bool TwoSwitches { get; set; }

    /// <summary>Seconds the ring stays on each choice with one switch, kept within 0.8 to 4.</summary>
    public double StepSeconds
    {
        get => _step;
        set => _step = double.IsFinite(value) ? Math.Clamp(value, MinStepSeconds, MaxStepSeconds) : DefaultStepSeconds;
    }

    /// <summary>Presses that follow each other closer than this count as one, kept within 0 to 2 seconds.</summary>
    public double TremorSeconds
    {
        get => _tremor;
        set => _tremor = double.IsFinite(value) ? Math.Clamp(value, MinTremorSeconds, MaxTremorSeconds) : DefaultTremorSeconds;
    }

    /// <summary>The soft sound of each step; none: steps are silent.</summary>
    public SoundClip? Tick { get; set; }
}
