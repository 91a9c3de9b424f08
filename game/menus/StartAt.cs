using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Where the home screen's play button leads, as a grown-up chose for the child: the level grid (as it always did),
/// or straight into the lowest level not solved yet, as the win scene's way on does (the level grid once all are
/// solved). Kept in the child's settings under <see cref="Key"/>: 1 for the next level, anything else the grid.
/// </summary>
public sealed class StartAt : Controller
{
    public const string Key = "StartAt";

    public const int LevelGrid = 0;
    public const int NextLevel = 1;

    /// <summary>The play button: the level grid, or the lowest unsolved level.</summary>
    public void Play()
    {
        int level = Stored(Context.Settings) == NextLevel ? ProgressRecord.FirstUnsolved(Context.Prefs) : 0;
        Context.Scenes.LoadScene(level == 0 ? LevelCatalogue.LevelSelectScene : LevelCatalogue.ScenePositionOf(level));
    }

    /// <summary>The stored choice: <see cref="NextLevel"/> or <see cref="LevelGrid"/>.</summary>
    public static int Stored(ISettingsStore settings) => GrownUpSetting.Number(settings, Key) == NextLevel ? NextLevel : LevelGrid;

    public static void Choose(ISettingsStore settings, int choice) => settings.SetInt(Key, choice == NextLevel ? NextLevel : LevelGrid);
}
