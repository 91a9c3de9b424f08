using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>A child's first visit through the real scenes, headless: home, level select, level 1, the win scene and back.</summary>
public sealed class JourneyTests
{
    [Fact]
    public void SolvingLevelOneGoesOnToLevelTwoWhichTheLevelSelectScreenThenShowsOpen()
    {
        using var game = GameHarness.Start(trace: true);

        game.Click("Play");
        Assert.Equal("LevelSelect", game.Scene.Name);
        game.Click("Level2");
        Assert.Equal("LevelSelect", game.Scene.Name);
        Assert.True(game.Object("Lock2").Active);

        game.Click("Level1");
        var level = game.Controller<Maneger>();
        game.DragOnto(level.zubo1.Name, level.zubo1Black.Name);
        Assert.Equal("Paus", game.Scene.Name);
        game.RunThroughHold(); // the solved level stays on screen a moment, celebrating, before the win scene shows

        // the win scene's next button goes straight on to the level just opened
        game.Click("Next");
        Assert.Equal("Level2", game.Scene.Name);

        // and the level-select screen shows it open, marked as the newest, with a star on level 1
        game.Click("Back");
        game.Click("Play");
        Assert.Equal("LevelSelect", game.Scene.Name);
        Assert.False(game.Object("Lock2").Active);
        Assert.True(game.Object("Lock3").Active);
        Assert.True(game.Object("Star1").Active);
        Assert.True(game.Object("New2").Active);
        game.Click("Level2");

        Assert.Equal("Level2", game.Scene.Name);
        string[] loads = [.. game.Errors.ToString().Split('\n').Where(l => l.StartsWith("scene-loaded", StringComparison.Ordinal))];
        Assert.Equal(["scene-loaded 0 Home", "scene-loaded 1 LevelSelect", "scene-loaded 3 Level1", "scene-loaded 2 Paus", "scene-loaded 4 Level2",
            "scene-loaded 0 Home", "scene-loaded 1 LevelSelect", "scene-loaded 4 Level2"], loads);
        using var reopened = game.ReopenPrefs();
        Assert.Equal(1, reopened.GetInt(ProgressRecord.KeyOf(1)));
    }
}
