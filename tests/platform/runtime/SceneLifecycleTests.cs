/*
 * Runs the game through the harness and checks the order of scene calls from one shared log. Start
 * builds scenes A and B from the same objects; CallJournal notes its calls there and a drawing
 * hook adds the draws. The last test starts without that fixture and uses the hook to look for
 * padlocks.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Runtime;

/// <summary>The order of a scene's calls and its drawing: end → create → set-up → first frame call → first draw.</summary>
public sealed class SceneLifecycleTests
{
    private static readonly Vector2 NextAt = new(200, 200);
    private static readonly Vector2 QuitAt = new(600, 200);

    /// <summary>
    /// The tests click by coordinates, so the button positions must match NextAt and QuitAt. The
    /// journal adds its scene's name to its lines, which tells A's calls from B's.
    /// </summary>
    private const string Objects = """
        [
          { "name": "Next", "position": [200, 200, 0], "size": [100, 100], "button": {}, "onClick": ["CallJournal.Next"] },
          { "name": "Quit", "position": [600, 200, 0], "size": [100, 100], "button": {}, "onClick": ["CallJournal.Quit"] },
          { "name": "Journal", "controllers": [ { "type": "CallJournal" } ] }
        ]
        """;

    private static GameHarness Start(SceneFixture fixture)
    {
        var game = GameHarness.Start(fixture.Add("A", Objects).Add("B", Objects).LoadWithTestControllers(), "A");
        game.Backend.Drawing = (scene, _) => game.Log.Lines.Add($"draw {scene.Name}");
        return game;
    }

    /// <summary>The log with runs of the same line (a frame call and draw every frame) written once.</summary>
    private static string[] Story(GameHarness game) =>
        [.. game.Log.Lines.Where((line, i) => i < 2 || line != game.Log.Lines[i - 2])];

    private static void Click(GameHarness game, Vector2 at)
    {
        game.Backend.PointerDown(at);
        game.Backend.PointerUp();
    }

    [Fact]
    public void ANewSceneIsFirstDrawnAfterItsFirstFrameCall()
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture);

        game.Run();
        Click(game, NextAt);
        game.Run(2);

        // Frame and draw lines alternate, so Story compares each line with the one two back: frame
        // A, draw A, frame A, draw A becomes frame A, draw A.
        Assert.Equal(
            ["create A", "set-up A", "frame A", "draw A", "end A", "create B", "set-up B", "frame B", "draw B"],
            Story(game));
    }

    public static TheoryData<string> Endings() => ["quit", "window closed", "frame limit"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheSceneBeingPlayedGetsItsEndCallWhenTheGameEnds(string ending)
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture);
        game.Backend.Idle(3);
        // "frame limit" has no case: nothing is clicked or closed, and the run ends at maxFrames.
        switch (ending)
        {
            case "quit":
                Click(game, QuitAt);
                break;
            case "window closed":
                game.Backend.CloseWindow();
                break;
        }

        game.Engine.Run(maxFrames: 10);

        Assert.Equal("end A", game.Log.Lines[^1]);
        Assert.Single(game.Log.Lines, "end A");
        Assert.True(game.Scene.Ended);
    }

    [Fact]
    public void LevelSelectNeverShowsAPadlockOverAnOpenLevel()
    {
        // Marks levels 1 to Count - 1 as solved, with the level's number as the stored value: a
        // Count of 10 would give 1 to 9.
        var solved = Enumerable.Range(1, LevelCatalogue.Count - 1).ToDictionary(ProgressRecord.KeyOf, n => n);
        using var game = GameHarness.Start(prefs: solved);
        var padlocks = new List<string>();
        // Looks while the scene is drawn, so a padlock shown for a single frame is caught even if
        // it is gone once the click returns.
        game.Backend.Drawing = (scene, _) =>
        {
            if (scene.Name == "LevelSelect")
            {
                padlocks.AddRange(scene.Objects.Where(o => o.Name.StartsWith("Lock", StringComparison.Ordinal) && o.Active).Select(o => o.Name));
            }
        };

        for (int visit = 0; visit < 2; visit++)
        {
            game.Click("Play");
            Assert.Equal(LevelCatalogue.LevelSelectScene, game.Scene.Position);
            game.Click("Back");
        }

        Assert.Empty(padlocks);
        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
    }
}
