using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>The win scene's two buttons: on to the level-select screen, or back home.</summary>
public sealed class WinSceneTests
{
    [Theory]
    [InlineData("Next", LevelCatalogue.LevelSelectScene)]
    [InlineData("Home", LevelCatalogue.HomeScene)]
    public void EachButtonLeadsToItsScreenAndWritesNothing(string button, int position)
    {
        using var game = GameHarness.Start(LevelCatalogue.WinScene);
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);

        game.Click(button);

        Assert.Equal(game.Catalog.Entries.Single(e => e.Position == position).Name, game.Scene.Name);
        Assert.Empty(game.Log.Lines);
        Assert.Equal("", game.Errors.ToString());
        Assert.Empty(Directory.GetFiles(game.Folder.Path, "prefs.json"));
    }
}
