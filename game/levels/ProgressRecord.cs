using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Levels;

/// <summary>One entry per level in the preference store: "LevelN" holds N once level N is solved.</summary>
public static class ProgressRecord
{
    private static readonly string[] s_keys = [.. Enumerable.Range(0, LevelCatalogue.Count + 1).Select(n => $"Level{n}")];

    /// <summary>"Level" followed by N in decimal digits.</summary>
    public static string KeyOf(int level) => level is >= 1 and <= LevelCatalogue.Count ? s_keys[level] : $"Level{level}";

    /// <summary>Stores N under level N's key; the only value ever written there.</summary>
    public static void MarkSolved(IPreferenceStore prefs, int level) => prefs.SetInt(KeyOf(level), level);

    /// <summary>Solved only when the entry holds the level's own number exactly.</summary>
    public static bool IsSolved(IPreferenceStore prefs, int level) => prefs.GetInt(KeyOf(level)) == level;
}
