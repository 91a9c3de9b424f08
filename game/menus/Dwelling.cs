using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Dwell as a grown-up chose it, kept in the settings as whole numbers under keys of their own: on or off, the dwell
/// time in milliseconds and the rest radius in canvas units. Applied to the engine at every start; <c>--dwell
/// SECONDS</c> turns it on for one run without changing what is stored.
/// </summary>
public static class Dwelling
{
    /// <summary>1: dwell is on; anything else: off.</summary>
    public const string OnKey = "DwellOn";

    /// <summary>Milliseconds the pointer rests before it acts, 500 to 4000.</summary>
    public const string TimeKey = "DwellMs";

    /// <summary>Canvas units the pointer may wander while resting, 10 to 120.</summary>
    public const string RadiusKey = "DwellRadius";

    /// <summary>The dwell times on offer, in seconds.</summary>
    public static IReadOnlyList<double> TimeChoices { get; } = [0.5, 0.8, 1.2, 2, 3, 4];

    /// <summary>The rest radii on offer, in canvas units.</summary>
    public static IReadOnlyList<double> RadiusChoices { get; } = [20, 40, 60, 80];

    /// <summary>
    /// Sets the engine's dwell from the stored choices (nothing stored: off, 1.2 s, 40 units; a stored value out of
    /// bounds: its default, with one line on standard error); a time from the command line turns it on at that time
    /// for this run.
    /// </summary>
    public static void ApplyAtStart(DwellSettings dwell, ISettingsStore settings, double? commandLineSeconds, EngineDiagnostics diagnostics)
    {
        dwell.On = GrownUpSetting.Number(settings, OnKey) == 1;
        dwell.Seconds = GrownUpSetting.Within(settings, TimeKey, GrownUpSetting.Milliseconds(DwellSettings.MinSeconds), GrownUpSetting.Milliseconds(DwellSettings.MaxSeconds),
            GrownUpSetting.Milliseconds(DwellSettings.DefaultSeconds), diagnostics) / 1000.0;
        dwell.Radius = GrownUpSetting.Within(settings, RadiusKey, (int)DwellSettings.MinRadius, (int)DwellSettings.MaxRadius,
            (int)DwellSettings.DefaultRadius, diagnostics);
        if (commandLineSeconds is { } seconds)
        {
            dwell.On = true;
            dwell.Seconds = seconds;
        }
    }

    public static void ChooseOn(DwellSettings dwell, ISettingsStore settings, bool on)
    {
        dwell.On = on;
        settings.SetInt(OnKey, on ? 1 : 0);
    }

    public static void ChooseTime(DwellSettings dwell, ISettingsStore settings, double seconds)
    {
        dwell.Seconds = seconds;
        settings.SetInt(TimeKey, GrownUpSetting.Milliseconds(dwell.Seconds));
    }

    public static void ChooseRadius(DwellSettings dwell, ISettingsStore settings, double radius)
    {
        dwell.Radius = (float)radius;
        settings.SetInt(RadiusKey, (int)Math.Round(dwell.Radius));
    }

    private static readonly Phrase s_off = new("dwell/off", "Dwell is off: resting the pointer does nothing.");
    private static readonly Phrase s_on = new("dwell/on",
        "Dwell is on: rest the pointer {0:0.0#} s on a figure to lift it, then on a place to put it there (wobbles within {1:0} count as resting).");

    /// <summary>What dwell does now, in plain words for a grown-up (one short line).</summary>
    public static string Describe(DwellSettings dwell) => !dwell.On ? s_off : s_on.Format(dwell.Seconds, dwell.Radius);

    /// <summary>Seconds given on the command line (--dwell), or null when the text is not a time from 0.5 to 4.</summary>
    public static double? ParseSeconds(string text) => GrownUpSetting.ParseSeconds(text, DwellSettings.MinSeconds, DwellSettings.MaxSeconds);

}
