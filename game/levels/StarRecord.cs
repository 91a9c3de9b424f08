using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// Which levels the child really solved, for the stars on the level-select cards: the settings record "Stars", whose
/// entry "LevelN" holds N once the child has solved level N by playing it. The progress record says which levels are
/// open; a grown-up who opens every level writes that record and not this one, so no card gets a star it was not
/// played for.
/// </summary>
public static class StarRecord
{
    /// <summary>The record's name in the settings.</summary>
    public const string Name = "Stars";

    /// <summary>
    /// Set once the stars have been taken over from the progress of an earlier version, which had no record of its
    /// own (the stars it showed are kept).
    /// </summary>
    public const string TakenOverEntry = "TakenOver";

    /// <summary>The child solved <paramref name="level"/>.</summary>
    public static void Earn(SettingsRecord stars, int level) => stars.SetInt(ProgressRecord.KeyOf(level), level);

    /// <summary>Whether the child solved <paramref name="level"/> (the entry holds the level's own number).</summary>
    public static bool Earned(SettingsRecord stars, int level) => stars.GetInt(ProgressRecord.KeyOf(level), 0) == level;

    /// <summary>
    /// Before the first write of progress or stars with this record (and at a start that finds progress): every level
    /// the progress shows solved gets its star, as the earlier version showed them, once; afterwards only play gives
    /// stars. A fresh install with no progress writes nothing here.
    /// </summary>
    public static void TakeOverOnce(ISettingsStore settings, IPreferenceStore prefs) => TakeOverOnce(settings.Record(Name), prefs);

    /// <summary>At the start: progress found from an earlier version keeps its stars; with no progress nothing is written.</summary>
    public static void TakeOverAtStart(ISettingsStore settings, IPreferenceStore prefs)
    {
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            if (ProgressRecord.IsSolved(prefs, n))
            {
                TakeOverOnce(settings, prefs);
                return;
            }
        }
    }

    /// <inheritdoc cref="TakeOverOnce(ISettingsStore, IPreferenceStore)"/>
    public static void TakeOverOnce(SettingsRecord stars, IPreferenceStore prefs)
    {
        if (stars.TryGetInt(TakenOverEntry, out _))
        {
            return;
        }
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            if (ProgressRecord.IsSolved(prefs, n) && !Earned(stars, n))
            {
                Earn(stars, n);
            }
        }
        stars.SetInt(TakenOverEntry, 1);
    }
}
