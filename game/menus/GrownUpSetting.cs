using System.Globalization;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// What the grown-ups' settings share: a whole number kept in the settings under a key of its own, and the offered
/// choice nearest a value.
/// </summary>
internal static class GrownUpSetting
{
    /// <summary>
    /// The keys of every setting of the game. Earlier versions kept them in prefs.json: they are taken from there
    /// once, into the settings file, when it does not exist yet.
    /// </summary>
    public static IReadOnlyList<string> Keys { get; } =
        [SoundVolume.Key, SwitchScanning.OnKey, SwitchScanning.SwitchesKey, SwitchScanning.StepKey, SwitchScanning.TremorKey];

    /// <summary>Every key the game keeps in the settings file: those of <see cref="Keys"/> and those new in this version.</summary>
    public static IReadOnlyList<string> AllKeys { get; } =
    [
        .. Keys,
        SwitchScanning.FirstKey, SwitchScanning.RoundsKey, SwitchScanning.HoldKey, SwitchScanning.SoundsKey, SwitchScanning.TurnsKey,
        Dwelling.OnKey, Dwelling.TimeKey, Dwelling.RadiusKey,
        StartAt.Key,
        GameLanguage.Key,
    ];

    /// <summary>Seconds as the settings keep them: whole milliseconds.</summary>
    public static int Milliseconds(double seconds) => (int)Math.Round(seconds * 1000);

    /// <summary>A time in seconds given on the command line, or null when the text is not a number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static double? ParseSeconds(string text, double min, double max) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
        && seconds >= min && seconds <= max ? seconds : null;

    /// <summary>The whole number stored under <paramref name="key"/>; null when absent or a text.</summary>
    public static int? Number(ISettingsStore settings, string key) => settings.TryGetInt(key, out int value) ? value : null;

    /// <summary>
    /// The whole number stored under <paramref name="key"/> when it lies from <paramref name="min"/> to
    /// <paramref name="max"/>; absent: <paramref name="fallback"/>; out of bounds: <paramref name="fallback"/>, with one
    /// line on standard error (the entry stays in the file as it is until a grown-up chooses again).
    /// </summary>
    public static int Within(ISettingsStore settings, string key, int min, int max, int fallback, EngineDiagnostics? diagnostics)
    {
        if (Number(settings, key) is not int value)
        {
            return fallback;
        }
        if (value < min || value > max)
        {
            diagnostics?.Warn($"settings: \"{key}\" is {value}, not from {min} to {max}; {fallback} is used instead");
            return fallback;
        }
        return value;
    }

    /// <summary>The index of the choice nearest to <paramref name="value"/> (the first of two as near).</summary>
    public static int Nearest(IReadOnlyList<double> choices, double value)
    {
        int best = 0;
        for (int i = 1; i < choices.Count; i++)
        {
            if (Math.Abs(choices[i] - value) < Math.Abs(choices[best] - value))
            {
                best = i;
            }
        }
        return best;
    }
}
