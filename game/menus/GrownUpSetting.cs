using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>What the grown-ups' settings share: a whole number kept under a key of its own, and the offered choice nearest a value.</summary>
internal static class GrownUpSetting
{
    /// <summary>The whole number stored under <paramref name="key"/>; null when absent or a text.</summary>
    public static int? Number(IPreferenceStore prefs, string key)
    {
        // GetString answers its default for a number, and the text for a text (even an empty one)
        const string number = "\u0001number";
        return prefs.HasKey(key) && prefs.GetString(key, number) == number ? prefs.GetInt(key) : null;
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
