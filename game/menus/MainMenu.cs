using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The home screen: each control makes one request of the platform and the menu keeps no state. It never reads or
/// writes the preference store.
/// </summary>
public sealed class MainMenu : Controller
{
    /// <summary>The game's details page in the app store, named by its package identifier.</summary>
    public const string StorePageAddress = "https://play.google.com/store/apps/details?id=org.shadowmatch.game";

    /// <summary>The log line written before the game is asked to end.</summary>
    public const string QuitLine = "QUIT!";

    /// <summary>A field the home screen has always offered by name for a button of its own: nothing reads it; it stays so that scene data naming it still binds.</summary>
    public ShadowMatch.Platform.Scenes.Button? Button;

    public void LevelSelect() => Context.Scenes.LoadScene(LevelCatalogue.LevelSelectScene);

    /// <summary>Leads to the level-select screen, the same as <see cref="LevelSelect"/>.</summary>
    public void PlayGame() => Context.Scenes.LoadScene(LevelCatalogue.LevelSelectScene);

    public void QuitGame()
    {
        Context.Log.Write(QuitLine);
        Context.Game.Quit();
    }

    /// <summary>Straight into level 1, which is always open.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.ScenePositionOf(1));

    public void Rate() => Context.Game.OpenUrl(StorePageAddress);

    /// <summary>The grown-ups' corner (the home screen puts it behind the grown-up gate).</summary>
    public void GrownUps() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);
}
