using System.Globalization;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Switch scanning as a grown-up chose it, kept in the settings as whole numbers under keys of their own (none can be
/// taken for a level's entry): on or off, one switch or two, the step time and the tremor filter in milliseconds.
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

    /// <summary>The step times on offer, in seconds.</summary>
    public static IReadOnlyList<double> StepChoices { get; } = [0.8, 1, 1.5, 2, 3, 4];

    /// <summary>The tremor filter times on offer, in seconds.</summary>
    public static IReadOnlyList<double> TremorChoices { get; } = [0.1, 0.3, 0.5, 1];

    /// <summary>
    /// Sets the engine's scanning from the stored choices (nothing stored: off, one switch, 1.5 s, 0.3 s); a step
    /// time from the command line turns it on at that time for this run.
    /// </summary>
    public static void ApplyAtStart(ScanSettings scan, ISettingsStore settings, double? commandLineStep)
    {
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
        settings.SetInt(SwitchesKey, two ? 2 : 1);
    }

    public static void ChooseStep(ScanSettings scan, ISettingsStore settings, double seconds)
    {
        scan.StepSeconds = seconds;
        settings.SetInt(StepKey, Milliseconds(scan.StepSeconds));
    }

    public static void ChooseTremor(ScanSettings scan, ISettingsStore settings, double seconds)
    {
        scan.TremorSeconds = seconds;
        settings.SetInt(TremorKey, Milliseconds(scan.TremorSeconds));
    }

    /// <summary>What the settings do, in plain words for a grown-up (one short line).</summary>
    public static string Describe(ScanSettings scan) =>
        !scan.On ? "Scanning is off: children drag, tap or use the keys."
        : scan.TwoSwitches ? "Scanning is on with two switches: Space moves the ring, Enter chooses."
        : string.Format(CultureInfo.InvariantCulture, "Scanning is on: the ring moves every {0:0.0#} s, and any press chooses.", scan.StepSeconds);

    /// <summary>Seconds given on the command line (--scan), or null when the text is not a time from 0.8 to 4.</summary>
    public static double? ParseStep(string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
        && seconds is >= ScanSettings.MinStepSeconds and <= ScanSettings.MaxStepSeconds ? seconds : null;

    private static int Milliseconds(double seconds) => (int)Math.Round(seconds * 1000);
}
