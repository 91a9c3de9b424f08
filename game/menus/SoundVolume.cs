using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The sound volume a grown-up chose: a few steps, kept in prefs.json as a percentage under a key of its own (it can
/// never be taken for a level's entry), applied to the game's sound at once and at every start.
/// </summary>
public static class SoundVolume
{
    public const string Key = "SoundVolume";

    /// <summary>The steps on offer, in percent: off, quiet, medium, loud.</summary>
    public static IReadOnlyList<int> Steps { get; } = [0, 30, 60, 100];

    /// <summary>The volume to start with: full when nothing is stored; a stored text counts as nothing stored.</summary>
    public static float Stored(IPreferenceStore prefs)
    {
        // GetString answers its default for a number, and the text for a text (even an empty one)
        const string number = "\u0001number";
        if (!prefs.HasKey(Key) || prefs.GetString(Key, number) != number)
        {
            return 1f;
        }
        return Math.Clamp(prefs.GetInt(Key), 0, 100) / 100f;
    }

    /// <summary>Applied at start: the stored volume, or silence for a run started with --mute (nothing is stored then).</summary>
    public static void ApplyAtStart(IGameServices game, IPreferenceStore prefs, bool mute) => game.Volume = mute ? 0f : Stored(prefs);

    /// <summary>A grown-up picked a step: heard at once and kept for later runs.</summary>
    public static void Choose(IGameServices game, IPreferenceStore prefs, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        game.Volume = percent / 100f;
        prefs.SetInt(Key, percent);
    }

    /// <summary>The step nearest to the volume being played now.</summary>
    public static int NearestStep(float volume)
    {
        int best = 0;
        for (int i = 1; i < Steps.Count; i++)
        {
            if (Math.Abs((Steps[i] / 100f) - volume) < Math.Abs((Steps[best] / 100f) - volume))
            {
                best = i;
            }
        }
        return best;
    }
}
