/*
 * Starts the win scene with chosen progress and presses its two buttons. SolvedLevels turns a
 * short text such as "1-4 6" into preference entries, and each test then compares the scene
 * position reached with the one LevelCatalogue gives. The last test arrives by solving level 1
 * instead, to cover the moment when the old scene is still on screen.
 */
using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>The win scene's two buttons: on to the next level not yet solved (the level-select screen once all are), or back home.</summary>
public sealed class WinSceneTests
{
    [Fact]
    public void HomeLeadsHomeAndWritesNothing()
    {
        using var game = GameHarness.Start(LevelCatalogue.WinScene);
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);

        game.Click("Home");

        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
        Assert.Empty(game.Log.Lines);
        Assert.Equal("", game.Errors.ToString());
        Assert.Empty(Directory.GetFiles(game.Folder.Path, "prefs.json"));
    }

    /// <summary>
    /// The first gap decides, not the highest level solved: "1-4 6 9" leaves 5 open, so Next goes
    /// to level 5 at position 7.
    /// </summary>
    public static TheoryData<string, int> Progress => new()
    {
        // solved levels (a range "a-b", single numbers, or nothing), then where Next leads
        { "", LevelCatalogue.ScenePositionOf(1) },
        { "1", LevelCatalogue.ScenePositionOf(2) },
        { "1-4", LevelCatalogue.ScenePositionOf(5) },
        { "1-4 6 9", LevelCatalogue.ScenePositionOf(5) },
        { "2-18", LevelCatalogue.ScenePositionOf(1) },
        { "1-17", LevelCatalogue.ScenePositionOf(18) },
        { "1-18", LevelCatalogue.LevelSelectScene },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void NextOpensTheFirstLevelNotYetSolvedAndTheGridOnceAllAre(string solved, int position)
    {
        var prefs = SolvedLevels.Of(solved);
        using var game = GameHarness.Start(LevelCatalogue.WinScene, prefs);
        // Null stands for no file, so the comparison at the end also notices a preference file
        // that Next creates.
        var before = File.Exists(game.Folder.File("prefs.json")) ? File.ReadAllBytes(game.Folder.File("prefs.json")) : null;

        game.Click("Next");

        Assert.Equal(position, game.Scene.Position);
        Assert.Empty(game.Log.Lines);
        Assert.Equal("", game.Errors.ToString());
        Assert.Equal(before, File.Exists(game.Folder.File("prefs.json")) ? File.ReadAllBytes(game.Folder.File("prefs.json")) : null);
    }

    [Fact]
    public void AnEntryHoldingAnotherNumberCountsAsNotSolved()
    {
        var prefs = SolvedLevels.Of("1-3");
        // An entry counts only when it holds its own level's number, so 5 under Level2 makes level
        // 2 the first gap.
        prefs["Level2"] = 5;
        using var game = GameHarness.Start(LevelCatalogue.WinScene, prefs);

        game.Click("Next");

        Assert.Equal(LevelCatalogue.ScenePositionOf(2), game.Scene.Position);
    }


    [Fact]
    public void APressWhileTheSolvedLevelIsStillShownDoesNotReachTheWinScene()
    {
        using var game = GameHarness.Start("3");
        game.DragOnto("Star", "StarShadow");
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
        Assert.NotNull(game.Engine.Transition.Holding); // the solved level stays on screen a moment

        // where Next will be, but the child still sees the solved level
        game.Click("Next");
        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);

        // Ninety frames outlast the hold; the same click then gets through and opens level 2.
        game.Run(90);
        Assert.Null(game.Engine.Transition.Holding);
        game.Click("Next");
        Assert.Equal(LevelCatalogue.ScenePositionOf(2), game.Scene.Position);
    }
}
