/*
 * Starts the cause-and-effect scene and feeds it key, pointer and other-button input through the
 * harness's backend. PressBy performs one complete press and waits out the tremor filter, so that
 * each call counts as a press of its own. Positions tell which figure has jumped, since a figure's
 * position changes at once while its drawn centre follows later. Further tests cover stored
 * scanning and tremor settings, and the way into and out of the scene.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// Cause-and-effect practice through the real scene files, headless: any press makes the next figure jump onto its
/// silhouette with the snap's sound and sparkles, round after round, and nothing is recorded.
/// </summary>
public sealed class CauseAndEffectTests
{
    /// <summary>
    /// Listed in the order in which the figures jump; adding "Shadow" to a name gives its
    /// silhouette.
    /// </summary>
    private static readonly string[] Figures = ["Cat", "Elephant", "Giraffe"];

    /// <summary>
    /// Reads where the figure is in the scene, which during a jump differs from where it is drawn.
    /// </summary>
    private static (float X, float Y) XY(GameHarness game, string name)
    {
        var p = game.Object(name).Position;
        return (p.X, p.Y);
    }

    /// <summary>
    /// Makes one press in the given way and returns once it has been handled. The input is only
    /// queued on the backend until the run at the end plays it.
    /// </summary>
    private static void PressBy(GameHarness game, string way)
    {
        switch (way)
        {
            case "space":
                game.Backend.Key(Key.Space);
                game.Backend.KeyUp(Key.Space);
                break;
            case "enter":
                game.Backend.Key(Key.Enter);
                game.Backend.KeyUp(Key.Enter);
                break;
            case "other button":
                // Sets the flag on a single queued input, so this way needs no release.
                game.Backend.Enqueue(i => i.OtherButtonPressed = true);
                break;
            case "tap on a figure":
                // the figures take no pointer of their own here: a tap on one is a press like any other
                var p = game.Object("Giraffe").Position;
                game.Backend.PointerDown(new Vector2(p.X, p.Y));
                game.Backend.PointerUp();
                break;
            // Covers "tap anywhere": a tap at (960, 540), not aimed at a figure.
            default:
                game.Backend.PointerDown(new Vector2(960, 540));
                game.Backend.PointerUp();
                break;
        }
        game.Backend.Idle(30); // longer than the tremor filter
        // The idle frames are already queued, so no further ones are asked for.
        game.Run(0);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("other button")]
    [InlineData("tap anywhere")]
    [InlineData("tap on a figure")]
    public void EachPressMakesTheNextFigureJumpOntoItsShadowRoundAfterRoundAndNothingIsRecorded(string way)
    {
        // Level 1 is stored as solved beforehand, so the end of the test can show that old
        // progress is kept as well as that none is added.
        using var game = GameHarness.Start(LevelCatalogue.CauseAndEffectScene, new Dictionary<string, int> { ["Level1"] = 1 });
        game.Run(1);
        var starts = Figures.ToDictionary(f => f, f => XY(game, f));
        var audio = game.Backend.RecordedAudio;

        // A round takes four presses, three jumps and one return, so two rounds make eight and
        // show that the cycle starts over.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < Figures.Length; i++)
            {
                // Counted before each press, because the list keeps growing: every jump must add
                // exactly one chime.
                int chimes = audio.Played.Count(p => p.Clip.Name.StartsWith("chime-", StringComparison.Ordinal));
                PressBy(game, way);

                Assert.Equal(XY(game, Figures[i] + "Shadow"), XY(game, Figures[i]));
                // The figures still to come must not have moved, so one press moves one figure
                // only.
                for (int later = i + 1; later < Figures.Length; later++)
                {
                    Assert.Equal(starts[Figures[later]], XY(game, Figures[later]));
                }
                Assert.Equal(chimes + 1, audio.Played.Count(p => p.Clip.Name.StartsWith("chime-", StringComparison.Ordinal)));
            }
            // all in place: the next press sends them all home
            PressBy(game, way);
            Assert.All(Figures, f => Assert.Equal(starts[f], XY(game, f)));
        }

        Assert.Equal(LevelCatalogue.CauseAndEffectScene, game.Scene.Name);
        // Nothing may be held, even after taps that landed on the Giraffe itself.
        Assert.Null(game.Engine.Interaction.State.Held);
        Assert.DoesNotContain("YOU WIN", game.Log.Lines);
        using var prefs = game.ReopenPrefs();
        Assert.Equal(1, prefs.GetInt("Level1"));
        for (int level = 2; level <= LevelCatalogue.Count; level++)
        {
            Assert.False(prefs.HasKey($"Level{level}"));
        }
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void TheJumpIsDrawnAsASnapWithSparkles()
    {
        using var game = GameHarness.Start(LevelCatalogue.CauseAndEffectScene);
        game.Run(1);
        var (x, y) = XY(game, "CatShadow");
        var shadow = new Vector2(x, y);

        game.Backend.Key(Key.Space);
        game.Backend.KeyUp(Key.Space);
        game.Run(0);

        // in place at once; drawn on its way there from its start, with the settle's sparkles
        Assert.Equal((x, y), XY(game, "Cat"));
        Assert.True(game.Scene.Motion.Particles.Length > 0, "sparkles");
        // Position and drawn centre are compared separately: the figure already counts as placed
        // while its picture is still on the way, and 120 frames later the two agree.
        Assert.NotEqual(shadow, game.Object("Cat").DrawnCentre);
        game.Run(120);
        Assert.Equal(shadow, game.Object("Cat").DrawnCentre);
    }

    [Fact]
    public void WithScanningOnTheRingStaysAwayAndAnyPressStillMakesAFigureJump()
    {
        // Scanning is stored as on, as it would be for a child who uses it in the levels; this
        // scene must leave it inactive.
        using var game = GameHarness.Start(LevelCatalogue.CauseAndEffectScene, new Dictionary<string, int> { [SwitchScanning.OnKey] = 1 });
        game.Run(1);

        PressBy(game, "space");
        // The second press comes from a different button and still moves the Elephant, so both
        // kinds feed the same sequence.
        PressBy(game, "other button");

        Assert.False(game.Engine.Interaction.State.Scanning);
        Assert.Equal(XY(game, "CatShadow"), XY(game, "Cat"));
        Assert.Equal(XY(game, "ElephantShadow"), XY(game, "Elephant"));
    }

    [Fact]
    public void PressesCloserThanTheTremorFilterCountAsOne()
    {
        // The filter is stored in milliseconds. The two presses below are only six frames apart,
        // well within 500, so the second is dropped and the Elephant stays where it is.
        using var game = GameHarness.Start(LevelCatalogue.CauseAndEffectScene, new Dictionary<string, int> { [SwitchScanning.TremorKey] = 500 });
        game.Run(1);

        game.Backend.Key(Key.Space);
        game.Backend.KeyUp(Key.Space);
        game.Backend.Idle(6);
        game.Backend.Key(Key.Space);
        game.Backend.KeyUp(Key.Space);
        game.Run(1);

        Assert.Equal(XY(game, "CatShadow"), XY(game, "Cat"));
        Assert.NotEqual(XY(game, "ElephantShadow"), XY(game, "Elephant"));
    }

    [Fact]
    public void TheSwitchPageLeadsThereAndItsWayOutIsAHeldButtonToTheHomeScreen()
    {
        using var game = GameHarness.Start(LevelCatalogue.SwitchPlayScene);
        game.Click("Cause And Effect");
        Assert.Equal(LevelCatalogue.CauseAndEffectScene, game.Scene.Name);

        // a tap on the way out is a press like any other: a figure jumps, and the child stays
        game.Click("Back");
        Assert.Equal(LevelCatalogue.CauseAndEffectScene, game.Scene.Name);

        // The same button is now held: 130 idle frames lie between pressing and letting go, where
        // a click is too short to leave.
        var p = game.Object("Back").Position;
        game.Backend.PointerDown(new Vector2(p.X, p.Y));
        game.Backend.Idle(130);
        game.Backend.PointerUp();
        game.Run();
        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
    }
}
