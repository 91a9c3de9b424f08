using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Levels;

/// <summary>One entry per level in the preference store: "LevelN" holds N once level N is solved.</summary>
public static class ProgressRecord
{
    /// <summary>The name part of the copy of prefs.json kept before a reset: prefs.json.before-reset-&lt;UTC time&gt;.</summary>
    public const string ResetCopyLabel = "before-reset";

    private static readonly string[] s_keys = [.. Enumerable.Range(0, LevelCatalogue.Count + 1).Select(n => $"Level{n}")];

    /// <summary>"Level1" to "Level18": every key of the record, and no other.</summary>
    public static IReadOnlyList<string> Keys { get; } = s_keys[1..];

    /// <summary>"Level" followed by N in decimal digits.</summary>
    public static string KeyOf(int level) => level is >= 1 and <= LevelCatalogue.Count ? s_keys[level] : $"Level{level}";

    /// <summary>Stores N under level N's key; the only value ever written there.</summary>
    public static void MarkSolved(IPreferenceStore prefs, int level) => prefs.SetInt(KeyOf(level), level);

    /// <summary>Solved only when the entry holds the level's own number exactly.</summary>
    public static bool IsSolved(IPreferenceStore prefs, int level) => prefs.GetInt(KeyOf(level)) == level;

    /// <summary>Level 1 always; level N once level N − 1 is solved.</summary>
    public static bool IsOpen(IPreferenceStore prefs, int level) => level == 1 || IsSolved(prefs, level - 1);

    /// <summary>
    /// The first level, counting from 1, that is not solved; 0 when all are. It is always open, since every level
    /// before it is solved.
    /// </summary>
    public static int FirstUnsolved(IPreferenceStore prefs)
    {
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            if (!IsSolved(prefs, n))
            {
                return n;
            }
        }
        return 0;
    }

    /// <summary>The highest-numbered level that is open and not solved yet, the one opened last; 0 when there is none.</summary>
    public static int NewestOpen(IPreferenceStore prefs)
    {
        for (int n = LevelCatalogue.Count; n >= 1; n--)
        {
            if (IsOpen(prefs, n) && !IsSolved(prefs, n))
            {
                return n;
            }
        }
        return 0;
    }

    /// <summary>A grown-up's choice: every level written as solved, as if each had been played.</summary>
    public static void MarkAllSolved(IPreferenceStore prefs)
    {
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            MarkSolved(prefs, n);
        }
    }

    /// <summary>
    /// A grown-up's choice: the entries of every level removed (and nothing else), after a copy of the file is kept as
    /// prefs.json.before-reset-&lt;UTC time&gt;. False when no copy could be made: then nothing is removed.
    /// </summary>
    public static bool Reset(IPreferenceStore prefs, out string? copyName) =>
        prefs.DeleteKeysKeepingCopy(Keys, ResetCopyLabel, out copyName);
}
