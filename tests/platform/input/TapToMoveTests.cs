/*
 * Plays taps, drags and idle frames into a game harness to check tap-to-move: one tap lifts a
 * figure, and the next press decides where it goes. Several tests use a fixture level with one
 * figure and one silhouette; others start catalogue levels and find the objects by reflection on
 * the level's controller. The handlers that ran are read back from trace lines in the game's error
 * text, so a test that compares calls has to start with trace on. The test that expects empty
 * error text starts without it.
 */
using System.Globalization;
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

public sealed class TapToMoveTests
{
    /// <summary>
    /// The figure and its silhouette lie 900 apart across, so a tap near one cannot be taken for a
    /// tap near the other. The literal points in the tests are offsets from these: (520, 610) is on
    /// the figure, (1430, 500) is 30 from the silhouette's centre.
    /// </summary>
    private static readonly Position FigAt = new(500, 600, 0);
    private static readonly Position SilAt = new(1400, 500, 0);

    /// <summary>
    /// Trace is on because Calls finds nothing without the "handler" lines it writes.
    /// </summary>
    private static GameHarness StartLevel(SceneFixture fixture) =>
        GameHarness.Start(LevelFixtures.Level(fixture, "Maneger", [FigAt], [SilAt]), "Level", trace: true);

    /// <summary>
    /// Keeps the trace lines in the order the handlers ran; a line reads like "handler
    /// Maneger.DropZubo1 Fig 1".
    /// </summary>
    private static string[] Calls(GameHarness game) =>
        game.Errors.ToString().Split('\n').Where(l => l.StartsWith("handler ", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Presses and releases at one point with no move between, which is what sets a tap apart from
    /// a drag here. Run comes last, so the game has answered before the caller asserts.
    /// </summary>
    private static void Tap(GameHarness game, Vector2 at)
    {
        game.Backend.PointerDown(at);
        game.Backend.PointerUp();
        game.Run();
    }

    [Theory]
    // onto the silhouette (30 off its centre): one drag call there, the release, the level is solved
    [InlineData(1430f, 500f, "Paus", "DragZubo1 DropZubo1")]
    // far from it: the same two calls, and the figure goes home
    [InlineData(900f, 300f, "Level", "DragZubo1 DropZubo1")]
    // on the lifted figure itself: put down where it stands, no drag call
    [InlineData(520f, 610f, "Level", "DropZubo1")]
    // on a button: the figure is put down where it stands first, then the button acts
    [InlineData(110f, 110f, "Home", "DropZubo1 Backbtn")]
    public void ATapLiftsAFigureAndTheNextTapSaysWhereItGoes(float x, float y, string scene, string calls)
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture);
        var figure = game.Object("Fig 1");

        // Taps at (470, 620), off the figure's centre, so the position check below also shows that
        // lifting doesn't pull the figure to the pointer.
        Tap(game, new Vector2(FigAt.X - 30, FigAt.Y + 20));
        // Lifting alone calls no handler, so the calls compared after the second tap come from
        // that tap only.
        Assert.Empty(Calls(game));
        Assert.Same(figure, game.Engine.Interaction.State.Lifted);
        Assert.Equal(FigAt, figure.Position);

        Tap(game, new Vector2(x, y));

        Assert.Equal(scene, game.Scene.Name);
        // Rebuilds whole trace lines from the short names: drag and drop handlers get the figure,
        // any other name gets the button. "DropZubo1 Backbtn" becomes "handler Maneger.DropZubo1
        // Fig 1" and then "handler Maneger.Backbtn Back".
        Assert.Equal(calls.Split(' ').Select(c => c.StartsWith("Drag", StringComparison.Ordinal) || c.StartsWith("Drop", StringComparison.Ordinal)
            ? $"handler Maneger.{c} Fig 1" : $"handler Maneger.{c} Back"), Calls(game));
        Assert.Null(game.Engine.Interaction.State.Lifted);
        if (scene == "Paus")
        {
            // Reads the progress through reopened preferences, so the solved level must have been
            // stored and not just held in memory.
            Assert.Equal(1, game.ReopenPrefs().GetInt("Level1"));
        }
        else if (scene == "Level")
        {
            Assert.Equal(FigAt, figure.Position);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(16)]
    [InlineData(18)]
    public void TappingEachFigureThenItsShadowSolvesARealLevel(int level)
    {
        // Starts without trace, because handler lines would break the check for empty error text
        // at the end.
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(level).ToString(CultureInfo.InvariantCulture));
        var controller = Assert.Single(game.Scene.Controllers.OfType<FigureLevel>());

        foreach (int k in controller.Rules.Counted)
        {
            // The rules give figure numbers, and the properties are found by name: 3 leads to
            // zubo3 and zubo3Black. Renaming such a property on a controller makes this fail at
            // run time, not when compiling.
            var type = controller.GetType();
            var figure = (SceneObject)type.GetProperty($"zubo{k}")!.GetValue(controller)!;
            var silhouette = (SceneObject)type.GetProperty($"zubo{k}Black")!.GetValue(controller)!;
            Tap(game, new Vector2(figure.Position.X, figure.Position.Y));
            Tap(game, new Vector2(silhouette.Position.X, silhouette.Position.Y));
        }

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(level, game.ReopenPrefs().GetInt(ProgressRecord.KeyOf(level)));
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void ALiftedFigureCanStillBeDragged()
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture);

        Tap(game, new Vector2(FigAt.X, FigAt.Y));
        // Presses the figure that is already lifted and lets go 20 beside the silhouette's centre,
        // near enough to solve the level.
        game.Drag(new Vector2(FigAt.X, FigAt.Y), new Vector2(SilAt.X + 20, SilAt.Y));

        Assert.Equal("Paus", game.Scene.Name);
    }

    [Fact]
    public void PressingAnotherFigureWhileOneIsLiftedPutsItDownAndDragsThePressedOne()
    {
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(3).ToString(CultureInfo.InvariantCulture), trace: true);
        var controller = Assert.Single(game.Scene.Controllers.OfType<FigureLevel>());
        var type = controller.GetType();
        var first = (SceneObject)type.GetProperty("zubo1")!.GetValue(controller)!;
        var second = (SceneObject)type.GetProperty("zubo2")!.GetValue(controller)!;
        var shadow = (SceneObject)type.GetProperty("zubo2Black")!.GetValue(controller)!;
        // Taken before any input, to compare with where the first figure ends up.
        var firstHome = first.Position;

        Tap(game, new Vector2(first.Position.X, first.Position.Y));
        Assert.Same(first, game.Engine.Interaction.State.Lifted);
        game.Drag(new Vector2(second.Position.X, second.Position.Y), new Vector2(shadow.Position.X, shadow.Position.Y));

        // Cuts each line down to its handler's name, then drops repeats, since one drag may call
        // its handler many times. Distinct yields names as first met, so the order is still
        // checked.
        var calls = Calls(game).Select(l => l.Split(' ')[1].Split('.')[1]).Distinct().ToArray();
        Assert.Equal(["DropZubo1", "DragZubo2", "DropZubo2"], calls);
        Assert.Equal(shadow.Position, second.Position);
        Assert.Equal(firstHome, first.Position);
        Assert.Null(game.Engine.Interaction.State.Held);
    }

    [Theory]
    // left alone for 10 seconds, a lifted figure is put down where it stands
    [InlineData(false, 601, "DropZubo1")]
    [InlineData(false, 590, "")]
    // a pointer that keeps moving is someone still playing
    [InlineData(true, 700, "")]
    public void ALiftedFigureNobodyTouchesIsPutDown(bool moving, int frames, string calls)
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture);
        var figure = game.Object("Fig 1");

        Tap(game, new Vector2(FigAt.X, FigAt.Y));
        // The idle rows lie on either side of the ten-second limit: 590 frames are too few and 601
        // are enough.
        for (int i = 0; i < frames; i++)
        {
            if (moving)
            {
                // Steps x from 800 to 849 and back to 800, so the pointer is somewhere new on
                // every frame, well away from the figure.
                game.Backend.PointerMove(new Vector2(800 + (i % 50), 300));
            }
            else
            {
                game.Backend.Idle();
            }
        }
        game.Run(0);

        Assert.Equal(calls, string.Join(' ', Calls(game).Select(l => l.Split(' ')[1].Split('.')[1])));
        // No calls must mean the figure is still lifted, and a drop call must mean it no longer
        // is.
        Assert.Equal(calls == "", ReferenceEquals(figure, game.Engine.Interaction.State.Lifted));
        Assert.Equal(FigAt, figure.Position);
    }
}
