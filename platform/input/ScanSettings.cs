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

    public const double MinFirstStepFactor = 1;
    public const double MaxFirstStepFactor = 3;
    public const double DefaultFirstStepFactor = 1;

    public const int MaxRounds = 10;

    public const double MinHoldSeconds = 0;
    public const double MaxHoldSeconds = 1;
    public const double DefaultHoldSeconds = 0;

    private double _step = DefaultStepSeconds;
    private double _tremor = DefaultTremorSeconds;
    private double _firstStep = DefaultFirstStepFactor;
    private int _rounds;
    private double _hold = DefaultHoldSeconds;

    /// <summary>The ring steps through the choices and a switch press chooses (scenes that allow it).</summary>
    public bool On { get; set; }

    /// <summary>One switch steps and the other chooses; the ring never steps by itself.</summary>
    public bool TwoSwitches { get; set; }

    /// <summary>
    /// Two children take turns, one switch each (the first Space, the primary button or a touch; the second Enter or
    /// another mouse button): the ring steps by itself, only the switch of the child whose turn it is chooses, and each
    /// figure put down on a place passes the turn. Takes the place of <see cref="TwoSwitches"/>.
    /// </summary>
    public bool Turns { get; set; }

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

    /// <summary>
    /// The ring stays this many steps on the first choice of a scan (when it starts, and again after each choice), so
    /// a child has time to get ready; kept within 1 to 3.
    /// </summary>
    public double FirstStepFactor
    {
        get => _firstStep;
        set => _firstStep = double.IsFinite(value) ? Math.Clamp(value, MinFirstStepFactor, MaxFirstStepFactor) : DefaultFirstStepFactor;
    }

    /// <summary>
    /// With one switch, the ring goes round the choices this many times and then rests, shown nowhere, until the next
    /// press, which starts it again on the first choice (that press takes nothing); 0: it goes round for ever. Kept
    /// within 0 to 10.
    /// </summary>
    public int Rounds
    {
        get => _rounds;
        set => _rounds = Math.Clamp(value, 0, MaxRounds);
    }

    /// <summary>A press counts only once the switch has been held this long (0: at once), kept within 0 to 1 second.</summary>
    public double HoldSeconds
    {
        get => _hold;
        set => _hold = double.IsFinite(value) ? Math.Clamp(value, MinHoldSeconds, MaxHoldSeconds) : DefaultHoldSeconds;
    }

    /// <summary>Each step sounds what the ring is on, instead of the tick (<see cref="ScanSounds"/>); with none, the tick.</summary>
    public bool StepSounds { get; set; }

    /// <summary>
    /// The sounds of the choices, for <see cref="StepSounds"/>, made the first time a step needs them (a dozen short
    /// recipes, some milliseconds: not at every start for a setting most never turn on); none: the tick.
    /// </summary>
    public Lazy<ScanSounds>? Sounds { get; set; }

    /// <summary>The soft sound of each step; none: steps are silent.</summary>
    public SoundClip? Tick { get; set; }
}
