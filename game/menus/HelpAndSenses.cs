using System.Globalization;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Help, pace and senses as a grown-up set them for a child, kept in the settings as whole numbers under keys of their
/// own: snap help, when hints come, decoys shown or hidden, calm and high contrast. Nothing stored is today's game
/// (no snap help, hints after the motion table's time, decoys shown, not calm, the usual colours). A stored value that
/// is not one of the choices counts as nothing stored, with one line on standard error. Applied at every start, and
/// at once when a grown-up chooses (decoys and high contrast from the next screen on).
/// </summary>
public static class HelpAndSenses
{
    /// <summary>Canvas units of snap help: 0 (off), 100 (wider) or 150 (widest).</summary>
    public const string SnapKey = "SnapHelp";

    /// <summary>Seconds without a touch before a hint: 0 (never), 3, 6 or 12.</summary>
    public const string HintKey = "HintSeconds";

    /// <summary>1: decoys are shown; 0: hidden.</summary>
    public const string DecoysKey = "Decoys";

    /// <summary>1: calm; 0: not.</summary>
    public const string CalmKey = "Calm";

    /// <summary>1: high contrast; 0: the usual colours.</summary>
    public const string ContrastKey = "HighContrast";

    public const int SnapOff = 0;
    public const int SnapWider = 100;
    public const int SnapWidest = 150;

    /// <summary>The snap help on offer, in canvas units: off, wider, widest.</summary>
    public static IReadOnlyList<int> SnapChoices { get; } = [SnapOff, SnapWider, SnapWidest];

    /// <summary>The hint times on offer, in seconds (0: no hints).</summary>
    public static IReadOnlyList<int> HintChoices { get; } = [0, 3, 6, 12];

    private static readonly int[] s_onOff = [0, 1];

    /// <summary>Sets the engine's help and senses from the stored choices; each odd value is one line through <paramref name="warn"/>.</summary>
    public static void ApplyAtStart(SnapHelp snap, MotionSettings motion, SceneLook look, ISettingsStore settings, Action<string> warn)
    {
        snap.Radius = Read(settings, SnapKey, SnapChoices, SnapOff, "snap help is off", warn);
        motion.HintAfterSeconds = Read(settings, HintKey, HintChoices, -1, "hints come as the game is tuned", warn) is int s and >= 0 ? s : null;
        look.DecoysShown = Read(settings, DecoysKey, s_onOff, 1, "decoys are shown", warn) == 1;
        motion.Calm = Read(settings, CalmKey, s_onOff, 0, "calm is off", warn) == 1;
        look.HighContrast = Read(settings, ContrastKey, s_onOff, 0, "high contrast is off", warn) == 1;
    }

    public static void ChooseSnap(SnapHelp snap, ISettingsStore settings, int units)
    {
        snap.Radius = units;
        settings.SetInt(SnapKey, units);
    }

    public static void ChooseHints(MotionSettings motion, ISettingsStore settings, int seconds)
    {
        motion.HintAfterSeconds = seconds;
        settings.SetInt(HintKey, seconds);
    }

    public static void ChooseDecoys(SceneLook look, ISettingsStore settings, bool shown)
    {
        look.DecoysShown = shown;
        settings.SetInt(DecoysKey, shown ? 1 : 0);
    }

    public static void ChooseCalm(MotionSettings motion, ISettingsStore settings, bool calm)
    {
        motion.Calm = calm;
        settings.SetInt(CalmKey, calm ? 1 : 0);
    }

    public static void ChooseContrast(SceneLook look, ISettingsStore settings, bool high)
    {
        look.HighContrast = high;
        settings.SetInt(ContrastKey, high ? 1 : 0);
    }

    private static readonly Phrase s_snapOff = new("help/snap off", "Snap help: off");
    private static readonly Phrase s_snapWider = new("help/snap wider", "Snap help: wider");
    private static readonly Phrase s_snapWidest = new("help/snap widest", "Snap help: widest");
    private static readonly Phrase s_hintsOff = new("help/hints off", "Hints: off");
    private static readonly Phrase s_hintsAfter = new("help/hints after", "Hints: after {0:0.#} seconds");
    private static readonly Phrase s_decoysShown = new("help/decoys shown", "Decoys: shown");
    private static readonly Phrase s_decoysHidden = new("help/decoys hidden", "Decoys: hidden");
    private static readonly Phrase s_calmOn = new("help/calm on", "Calm: on");
    private static readonly Phrase s_calmOff = new("help/calm off", "Calm: off");
    private static readonly Phrase s_contrastOn = new("help/contrast on", "High contrast: on");
    private static readonly Phrase s_contrastOff = new("help/contrast off", "High contrast: off");

    /// <summary>"Snap help: wider", in plain words.</summary>
    public static string DescribeSnap(SnapHelp snap) => snap.Radius switch
    {
        <= 0 => s_snapOff,
        < SnapWidest => s_snapWider,
        _ => s_snapWidest,
    };

    /// <summary>"Hints: after 6 seconds" (<paramref name="seconds"/> as the motion layer plays it), or "Hints: off".</summary>
    public static string DescribeHints(float seconds) => seconds <= 0 ? s_hintsOff : s_hintsAfter.Format(seconds);

    public static string DescribeDecoys(SceneLook look) => look.DecoysShown ? s_decoysShown : s_decoysHidden;

    public static string DescribeCalm(MotionSettings motion) => motion.Calm ? s_calmOn : s_calmOff;

    public static string DescribeContrast(SceneLook look) => look.HighContrast ? s_contrastOn : s_contrastOff;

    /// <summary>
    /// The stored choice under <paramref name="key"/>; <paramref name="absent"/> when nothing is stored; the same, with
    /// one line, when what is stored is not one of <paramref name="choices"/> (another number, a text).
    /// </summary>
    private static int Read(ISettingsStore settings, string key, IReadOnlyList<int> choices, int absent, string meaning, Action<string> warn)
    {
        if (settings.TryGetInt(key, out int value))
        {
            if (choices.Contains(value))
            {
                return value;
            }
            warn(string.Format(CultureInfo.InvariantCulture, "settings: \"{0}\" is {1}, which is not one of {2}: {3}", key, value, string.Join(", ", choices), meaning));
            return absent;
        }
        const string none = "\u0000";
        if (settings.GetString(key, none) is var text && text != none)
        {
            warn(string.Format(CultureInfo.InvariantCulture, "settings: \"{0}\" is the text \"{1}\", which is not one of {2}: {3}", key, text, string.Join(", ", choices), meaning));
        }
        return absent;
    }
}
