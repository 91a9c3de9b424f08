using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The sound volume a grown-up chose: a few steps, kept in the settings as a percentage under a key of its own (it can
/// never be taken for a level's entry), applied to the game's sound at once and at every start.
/// </summary>
public static class SoundVolume
{
    public const string Key = "SoundVolume";

    /// <summary>The steps on offer, in percent: off, quiet, medium, loud.</summary>
    public static IReadOnlyList<int> Steps { get; } = [0, 30, 60, 100];

    /// <summary>The step a fresh install starts at: medium.</summary>
    public const int DefaultPercent = 60;

    /// <summary>The volume to start with: medium when nothing is stored; a stored text counts as nothing stored.</summary>
    public static float Stored(ISettingsStore settings) =>
        (GrownUpSetting.Number(settings, Key) is int percent ? Math.Clamp(percent, 0, 100) : DefaultPercent) / 100f;

    /// <summary>Applied at start: the stored volume, or silence for a run started with --mute (nothing is stored then).</summary>
    public static void ApplyAtStart(IGameServices game, ISettingsStore settings, bool mute) => game.Volume = mute ? 0f : Stored(settings);

    /// <summary>A grown-up picked a step: heard at once and kept for later runs.</summary>
    public static void Choose(IGameServices game, ISettingsStore settings, int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        game.Volume = percent / 100f;
        settings.SetInt(Key, percent);
    }

    /// <summary>The step nearest to the volume being played now.</summary>
    public static int NearestStep(float volume) => GrownUpSetting.Nearest(s_fractions, volume);

    private static readonly double[] s_fractions = [.. Steps.Select(p => p / 100.0)];
}
