namespace ShadowMatch.Game.Levels;

/// <summary>The 18 levels, their scene positions and the other scenes the game loads.</summary>
public static class LevelCatalogue
{
    public const int Count = 18;

    public const int HomeScene = 0;
    public const int LevelSelectScene = 1;
    public const string WinScene = "Paus";
    public const string AdViewScene = "AdViewScene";

    /// <summary>The ad package's settings scene (the ad server address).</summary>
    public const string AdSettingsScene = "AdSettings";

    /// <summary>The grown-ups' corner: sound, full screen, progress, ads. Loaded by name only.</summary>
    public const string GrownUpsScene = "GrownUps";

    /// <summary>The grown-ups' page for switch scanning, reached from the corner. Loaded by name only.</summary>
    public const string SwitchPlayScene = "SwitchPlay";

    /// <summary>The grown-ups' page for snap help, hints, decoys, calm and high contrast. Loaded by name only.</summary>
    public const string HelpAndSensesScene = "HelpAndSenses";

    /// <summary>Cause-and-effect practice for switch users, reached from the switch page. Loaded by name only.</summary>
    public const string CauseAndEffectScene = "CauseAndEffect";

    /// <summary>The grown-ups' page that picks the language of their texts.</summary>
    public const string LanguagesScene = "Languages";

    private static readonly int[] s_all = [1, 2, 3];

    private static readonly LevelRules[] s_levels =
    [
        // level 1 counts, records and scores figure 1 only; its figures 2 and 3 merely snap or return
        new(1, Counted: [1], StartsRecorded: [1], Scoring: [1], AdShowGoesHome: true),
        new(2, Counted: [1, 2], StartsRecorded: [1, 2], Scoring: [1, 2]),
        .. Enumerable.Range(3, Count - 2).Select(n => new LevelRules(n, s_all, s_all, s_all)),
    ];

    public static LevelRules Level(int number) =>
        number is >= 1 and <= Count ? s_levels[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, $"levels run from 1 to {Count}");

    /// <summary>
    /// Where level N is in the scene list: N + 2, for N = 1 to 18 only (3 to 20); no other number has a position, so
    /// nothing asks for one past them (a round of data alone is loaded by its name).
    /// </summary>
    public static int ScenePositionOf(int level) => Level(level).Number + 2;

    /// <summary>The controller class of a level: "Maneger" for level 1, "LevelN" after it.</summary>
    public static string ControllerNameOf(int level) => level == 1 ? nameof(Maneger) : $"Level{level}";
}
