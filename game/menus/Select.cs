using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The level-select screen's clicks: each level button starts its level, whatever the progress (a locked level's
/// button is simply not clickable), and the back control returns home.
/// </summary>
public sealed class Select : Controller
{
    public void Le1() => Start(1);
    public void Le2() => Start(2);
    public void Le3() => Start(3);
    public void Le4() => Start(4);
    public void Le5() => Start(5);
    public void Le6() => Start(6);
    public void Le7() => Start(7);
    public void Le8() => Start(8);
    public void Le9() => Start(9);
    public void Le10() => Start(10);
    public void Le11() => Start(11);
    public void Le12() => Start(12);
    public void Le13() => Start(13);
    public void Le14() => Start(14);
    public void Le15() => Start(15);
    public void Le16() => Start(16);
    public void Le17() => Start(17);
    public void Le18() => Start(18);

    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.HomeScene);

    private void Start(int level) => Context.Scenes.LoadScene(LevelCatalogue.ScenePositionOf(level));
}
