using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// The win scene's way on: straight into the first level that is not solved yet (it is always open, since every
/// level before it is solved), or, once all 18 are solved, the level-select screen.
/// </summary>
public sealed class GoingOn : Controller
{
    public void Next()
    {
        int level = ProgressRecord.FirstUnsolved(Context.Prefs);
        Context.Scenes.LoadScene(level == 0 ? LevelCatalogue.LevelSelectScene : LevelCatalogue.ScenePositionOf(level));
    }
}
