/*
 * Plays the real level scenes headless through GameHarness. The theory takes every level number
 * from the catalogue, starts that level's scene, reads from its controller's rules which figures
 * count, drags those home one by one and then checks the win scene, the log and the stored entry.
 * Two smaller tests start level 1 and level 2 directly to show what their buttons do.
 */
using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>Each of the 18 real level scenes can be solved by dragging its figures onto their silhouettes.</summary>
public sealed class GameLevelsTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelCatalogue.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void SolvingALevelRecordsItAndShowsTheWinScene(int level)
    {
        // The harness takes the scene position as text: level 1 is position 3, so it starts as
        // "3".
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(level).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal($"Level{level}", game.Scene.Name);
        var controller = Assert.Single(game.Scene.Controllers.OfType<FigureLevel>());
        Assert.Equal(LevelCatalogue.ControllerNameOf(level), controller.GetType().Name);

        // Each level has its own controller type, so its figures are reached by reflection: k = 2
        // reads the properties zubo2 and zubo2Black.
        var fields = controller.GetType();
        foreach (int k in controller.Rules.Counted)
        {
            var figure = (ShadowMatch.Platform.Scenes.SceneObject)fields.GetProperty($"zubo{k}")!.GetValue(controller)!;
            var silhouette = (ShadowMatch.Platform.Scenes.SceneObject)fields.GetProperty($"zubo{k}Black")!.GetValue(controller)!;
            // Checked before each drag, so a level that is won before its last counted figure is
            // placed fails here.
            Assert.Equal("Level" + level, game.Scene.Name);
            game.DragOnto(figure.Name, silhouette.Name);
        }

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(["YOU WIN"], game.Log.Lines);
        Assert.Equal(level, game.ReopenPrefs().GetInt(ProgressRecord.KeyOf(level)));
        Assert.Equal("", game.Errors.ToString());
    }

    [Theory]
    [InlineData("Back")]  // every level's back button
    [InlineData("Home")]  // level 1's second button
    public void LevelOnesButtonsLeadHomeRecordingNothing(string button)
    {
        using var game = GameHarness.Start("3");

        game.Click(button);

        Assert.Equal(0, game.Scene.Position);
        Assert.False(File.Exists(game.Folder.File("prefs.json")));
    }

    [Fact]
    public void TheSecondButtonHandlerOfLaterLevelsDoesNothing()
    {
        using var game = GameHarness.Start("4");

        // The handler is called directly on the controller, and the run after it gives a scene
        // change the chance to show itself.
        game.Controller<Level2>().AdShow();
        game.Run();

        Assert.Equal("Level2", game.Scene.Name);
    }
}
