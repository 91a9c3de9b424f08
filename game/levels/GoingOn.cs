using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// The win scene's way on: after a round of a grown-up's own pictures, the next such round; else straight into the
/// first level that is not solved yet (it is always open, since every level before it is solved), or, once all 18
/// are solved, the level-select screen.
/// </summary>
public sealed class GoingOn : Controller
{
    private bool _backToMyPictures;

    public override void OnSetUp() => _backToMyPictures = Pictures.MyPictures.TakeWonLast(Context.Settings);

    public void Next()
    {
        if (_backToMyPictures)
        {
            Context.Scenes.LoadScene(Pictures.MyPicturesPlay.SceneName);
            return;
        }
        int level = ProgressRecord.FirstUnsolved(Context.Prefs);
        Context.Scenes.LoadScene(level == 0 ? LevelCatalogue.LevelSelectScene : LevelCatalogue.ScenePositionOf(level));
    }
}
