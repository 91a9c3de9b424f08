using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Sessions;

/// <summary>Where the home screen's play button leads, as a grown-up chose.</summary>
public sealed class StartAtTests
{
    [Theory]
    [InlineData(null, 0, "LevelSelect")]
    [InlineData(StartAt.LevelGrid, 3, "LevelSelect")]
    [InlineData(StartAt.NextLevel, 0, "Level1")]
    [InlineData(StartAt.NextLevel, 3, "Level4")]
    [InlineData(StartAt.NextLevel, 18, "LevelSelect")] // every level solved: the grid
    [InlineData(7, 3, "LevelSelect")] // a hand-edited value: the grid, as always
    public void PlayLeadsToTheGridOrTheLowestUnsolvedLevel(int? choice, int solved, string scene)
    {
        var prefs = Enumerable.Range(1, solved).ToDictionary(ProgressRecord.KeyOf, n => n);
        if (choice is int c)
        {
            prefs[StartAt.Key] = c;
        }
        using var game = GameHarness.Start("Home", prefs);

        game.Click("Play");
        game.RunThroughHold();

        Assert.Equal(scene, game.Scene.Name);
    }
}
