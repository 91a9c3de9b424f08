using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Switch scanning as a grown-up chose it, kept in the settings as whole numbers under keys of their own (none can be
/// taken for a level's entry): on or off, one switch or two, the step time and the tremor filter in milliseconds, the
/// first choice's time in percent of a step, the rounds before the ring rests, the hold-to-accept time in
/// milliseconds, and the step sounds on or off.
/// Applied to the engine at every start; <c>--scan SECONDS</c> turns it on for one run without changing what is stored.
/// </summary>
public static class SwitchScanning
{
    /// <summary>1: scanning is on; anything else: off.</summary>
    public const string OnKey = "ScanOn";

    /// <summary>2: two switches; anything else: one.</summary>
    public const string SwitchesKey = "ScanSwitches";

    /// <summary>Milliseconds the ring stays on each choice with one switch.</summary>
    public const string StepKey = "ScanStepMs";

    /// <summary>Milliseconds within which a second press counts as the first.</summary>
    public const string TremorKey = "ScanTremorMs";

    /// <summary>1: two children take turns, one switch each; anything else: one child.</summary>
    public const string TurnsKey = "ScanTurns";

    /// <summary>Percent of a step the ring stays on the first choice, 100 to 300.</summary>
    public const string FirstKey = "ScanFirstPercent";

    /// <summary>Rounds before the ring rests until the next press, 1 to 10; 0: for ever.</summary>
    public const string RoundsKey = "ScanRounds";

    /// <summary>Milliseconds a press must be held to count, 0 to 1000.</summary>
    public const string HoldKey = "ScanHoldMs";

    /// <summary>1: each step sounds what the ring is on; anything else: a tick.</summary>
    public const string SoundsKey = "ScanSounds";

    /// <summary>The first choice's times on offer, in steps.</summary>
    public static IReadOnlyList<double> FirstChoices { get; } = [1, 1.5, 2, 3];

    /// <summary>The rounds on offer; 0 is "no end".</summary>
    public static IReadOnlyList<int> RoundsChoices { get; } = [1, 2, 3, 5, 0];

    /// <summary>The hold-to-accept times on offer, in seconds.</summary>
    public static IReadOnlyList<double> HoldChoices { get; } = [0, 0.2, 0.5, 1];

    /// <summary>The step times on offer, in seconds.</summary>
    public static IReadOnlyList<double> StepChoices { get; } = [0.8, 1, 1.5, 2, 3, 4];

    /// <summary>The tremor filter times on offer, in seconds.</summary>
    public static IReadOnlyList<double> TremorChoices { get; } = [0.1, 0.3, 0.5, 1];

    /// <summary>
    /// Sets the engine's scanning from the stored choices (nothing stored: off, one switch, 1.5 s, 0.3 s); a step
    /// time from the command line turns it on at that time for this run.
    /// </summary>
    /// <remarks>
    /// The first choice's time, the rounds and the hold time out of bounds fall back to their defaults (1 step, no
    /// end, no hold), each with one line on <paramref name="diagnostics"/>.
    /// </remarks>
    public static void ApplyAtStart(ScanSettings scan, ISettingsStore settings, double? commandLineStep, EngineDiagnostics? diagnostics = null)
    {
        scan.FirstStepFactor = GrownUpSetting.Within(settings, FirstKey, 100, 300, 100, diagnostics) / 100.0;
        scan.Rounds = GrownUpSetting.Within(settings, RoundsKey, 0, ScanSettings.MaxRounds, 0, diagnostics);
        scan.HoldSeconds = GrownUpSetting.Within(settings, HoldKey, 0, 1000, 0, diagnostics) / 1000.0;
        scan.StepSounds = GrownUpSetting.Number(settings, SoundsKey) == 1;
        scan.Turns = GrownUpSetting.Number(settings, TurnsKey) == 1;
        scan.On = GrownUpSetting.Number(settings, OnKey) == 1;
        scan.TwoSwitches = GrownUpSetting.Number(settings, SwitchesKey) == 2;
        scan.StepSeconds = GrownUpSetting.Number(settings, StepKey) is int step ? step / 1000.0 : ScanSettings.DefaultStepSeconds;
        scan.TremorSeconds = GrownUpSetting.Number(settings, TremorKey) is int tremor ? tremor / 1000.0 : ScanSettings.DefaultTremorSeconds;
        if (commandLineStep is { } seconds)
        {
            scan.On = true;
            scan.StepSeconds = seconds;
        }
    }

    public static void ChooseOn(ScanSettings scan, ISettingsStore settings, bool on)
    {
        scan.On = on;
        settings.SetInt(OnKey, on ? 1 : 0);
    }

    public static void ChooseSwitches(ScanSettings scan, ISettingsStore settings, bool two)
    {
        scan.TwoSwitches = two;
        scan.Turns = false;
        settings.SetInt(SwitchesKey, two ? 2 : 1);
        settings.SetInt(TurnsKey, 0);
    }

    /// <summary>Two children take turns, one switch each (the switches' choice stays as it was for when they stop).</summary>
    public static void ChooseTurns(ScanSettings scan, ISettingsStore settings)
    {
        scan.Turns = true;
        settings.SetInt(TurnsKey, 1);
    }

    public static void ChooseStep(ScanSettings scan, ISettingsStore settings, double seconds)
    {
        scan.StepSeconds = seconds;
        settings.SetInt(StepKey, GrownUpSetting.Milliseconds(scan.StepSeconds));
    }

    public static void ChooseTremor(ScanSettings scan, ISettingsStore settings, double seconds)
    {
        scan.TremorSeconds = seconds;
        settings.SetInt(TremorKey, GrownUpSetting.Milliseconds(scan.TremorSeconds));
    }

    public static void ChooseFirst(ScanSettings scan, ISettingsStore settings, double steps)
    {
        scan.FirstStepFactor = steps;
        settings.SetInt(FirstKey, (int)Math.Round(scan.FirstStepFactor * 100));
    }

    public static void ChooseRounds(ScanSettings scan, ISettingsStore settings, int rounds)
    {
        scan.Rounds = rounds;
        settings.SetInt(RoundsKey, scan.Rounds);
    }

    public static void ChooseHold(ScanSettings scan, ISettingsStore settings, double seconds)
    {
        scan.HoldSeconds = seconds;
        settings.SetInt(HoldKey, GrownUpSetting.Milliseconds(scan.HoldSeconds));
    }

    public static void ChooseSounds(ScanSettings scan, ISettingsStore settings, bool on)
    {
        scan.StepSounds = on;
        settings.SetInt(SoundsKey, on ? 1 : 0);
    }

    private static readonly Phrase s_off = new("scanning/off", "Scanning is off: children drag, tap or use the keys.");
    private static readonly Phrase s_turns = new("scanning/turns",
        "Two children take turns: the ring moves every {0:0.0#} s, yellow for Space, blue for Enter.");
    private static readonly Phrase s_two = new("scanning/two switches", "Two switches: Space moves the ring, Enter chooses.");
    private static readonly Phrase s_one = new("scanning/one switch", "Scanning is on: the ring moves every {0:0.0#} s, and any press chooses.");
    private static readonly Phrase s_first = new("scanning/waits on first", "{0:0.#} steps on the first");
    private static readonly Phrase s_oneRound = new("scanning/rests after one round", "rests after one round");
    private static readonly Phrase s_rounds = new("scanning/rests after rounds", "rests after {0} rounds");
    private static readonly Phrase s_hold = new("scanning/hold to press", "hold {0:0.0#} s");
    private static readonly Phrase s_sounds = new("scanning/sounds", "a sound for each");
    private static readonly Phrase s_also = new("scanning/also", " Also: {0}.");
    private static readonly Phrase s_and = new("scanning/list separator", ", ");

    /// <summary>What the settings do, in plain words for a grown-up (one short line).</summary>
    public static string Describe(ScanSettings scan) =>
        (!scan.On ? s_off.Text
        : scan.Turns ? s_turns.Format(scan.StepSeconds)
        : scan.TwoSwitches ? s_two.Text
        : s_one.Format(scan.StepSeconds))
        + (scan.On ? Extras(scan) : "");

    /// <summary>The first choice's time, the rounds, the hold and the sounds, where they differ from plain scanning.</summary>
    private static string Extras(ScanSettings scan)
    {
        var words = new List<string>(4);
        bool byItself = !scan.TwoSwitches || scan.Turns;
        if (byItself && scan.FirstStepFactor > 1)
        {
            words.Add(s_first.Format(scan.FirstStepFactor));
        }
        if (byItself && scan.Rounds > 0)
        {
            words.Add(scan.Rounds == 1 ? s_oneRound : s_rounds.Format(scan.Rounds));
        }
        if (scan.HoldSeconds > 0)
        {
            words.Add(s_hold.Format(scan.HoldSeconds));
        }
        if (scan.StepSounds)
        {
            words.Add(s_sounds);
        }
        return words.Count == 0 ? "" : s_also.Format(string.Join(s_and.Text, words));
    }

    /// <summary>Seconds given on the command line (--scan), or null when the text is not a time from 0.8 to 4.</summary>
    public static double? ParseStep(string text) => GrownUpSetting.ParseSeconds(text, ScanSettings.MinStepSeconds, ScanSettings.MaxStepSeconds);

}
