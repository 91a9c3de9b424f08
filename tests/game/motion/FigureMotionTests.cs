/*
 * Drives figures with a scripted pointer and compares two places for each: Position, which the
 * level's rules use, and DrawnCentre with Pose, which is what the screen shows. A release changes
 * Position at once, while the drawing takes a number of frames to catch up, so the tests step the
 * game frame by frame and measure in between. Durations and scales come from the game's motion
 * table, so tuning the table mostly leaves the tests valid. Scene "3" is level 1 with its star,
 * scene "4" a level with several figures.
 */
using System.Numerics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Motion;

/// <summary>
/// How figures move as drawn, through the real level 1 and the game's motion table: the rules see a figure's place
/// at once, the drawing eases there, and hit-testing follows the drawing.
/// </summary>
public sealed class FigureMotionTests
{
    /// <summary>
    /// Canvas places that must agree with level 1's scene file: the star's start, its shadow, and a
    /// spot about 514 units from that shadow, where a drop is a miss.
    /// </summary>
    private static readonly Vector2 Home = new(520, 640);
    private static readonly Vector2 Shadow = new(1380, 640);
    private static readonly Vector2 Away = new(1150, 180);

    /// <summary>
    /// Frames at 60 a second, rounded up, and one more so that a motion of this length is surely
    /// over: 0.25 seconds give 16.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(seconds * 60) + 1;

    [Fact]
    public void AMissIsHomeAtOnceForTheRulesAndTheDrawingGlidesThereFromTheReleasePoint()
    {
        using var game = GameHarness.Start("3");
        var star = game.Object("Star");

        game.Drag(Home, Away);

        Assert.Equal(Home, star.Position.ToXY()); // the level's rules: back at its start in the release frame
        var drawn = new List<float> { Vector2.Distance(star.DrawnCentre, Home) };
        // Away is about 780 units from Home, so the star must still be drawn more than 390 units
        // off just after the release.
        Assert.True(drawn[0] > Vector2.Distance(Away, Home) * 0.5f, $"drawn {star.DrawnCentre} right after the release");
        for (int i = 0; i < Frames(game.Catalog.Motion.GlideSeconds); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            game.Run(0);
            drawn.Add(Vector2.Distance(star.DrawnCentre, Home));
            Assert.Equal(Home, star.Position.ToXY());
        }

        // Pairs each distance with the next one: the star may pause but never moves away from home
        // again, so the glide does not overshoot.
        Assert.True(drawn.Zip(drawn.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", drawn));
        Assert.Equal(Home, star.DrawnCentre);
        Assert.True(star.Pose.IsStill);
        Assert.True(game.Scene.Motion.IsStill);
    }

    [Fact]
    public void WhereAShadowWasDrawnIsRedrawnOnceTheFigureMovesOnOrItsShadowGoes()
    {
        using var game = GameHarness.Start("3");
        var star = game.Object("Star");
        float reach = game.Scene.Motion.ShadowReach;
        ShadowMatch.Platform.Scenes.CanvasRect? shadowDrawn = null;
        var lastPose = star.Pose;
        int checkedFrames = 0;
        game.Backend.Drawing = (scene, _) =>
        {
            // shadowDrawn still describes the picture before this one, so the check asks whether
            // this frame's dirty area covers the old shadow.
            if (shadowDrawn is { } before && star.Pose != lastPose)
            {
                // every bit of the shadow in the last picture is redrawn now (a grid of points over it)
                for (float x = before.X; x <= before.Right; x += before.Width / 8)
                {
                    for (float y = before.Y; y <= before.Bottom; y += before.Height / 8)
                    {
                        // The last row and column of points are pulled in by 0.01 to lie just
                        // inside the shadow's rectangle.
                        Assert.True(scene.Dirty.Full || scene.Dirty.Rects.ToArray().Any(r => r.Contains(MathF.Min(x, before.Right - 0.01f), MathF.Min(y, before.Bottom - 0.01f))),
                            $"the shadow drawn at {before} is left on screen at {x}, {y}");
                    }
                }
                checkedFrames++;
            }
            // Set only after the check above, ready for the next picture. With no lift there is no
            // shadow, hence null.
            shadowDrawn = star.Motion is { Lift: > 0 } ? star.DrawnBounds.Inflate(reach) : null;
            lastPose = star.Pose;
        };

        game.Drag(Home, Away); // lifted with its shadow, let go: it glides home as its shadow fades
        game.Run(Frames(game.Catalog.Motion.GlideSeconds));

        Assert.True(star.Pose.IsStill);
        Assert.Null(shadowDrawn);
        // Guards against a pass in which hardly any frame was compared.
        Assert.True(checkedFrames > 5, $"{checkedFrames}");
    }

    [Fact]
    public void APressOnTheGlidingFigureCatchesItWhereItIsDrawnAndAPressAtHomeDoesNot()
    {
        using var game = GameHarness.Start("3");
        var star = game.Object("Star");
        game.Drag(Home, Away);
        game.Backend.Idle(2);
        game.Run(0);
        var seen = star.DrawnCentre;
        // The press at Home below proves something only while the star is drawn well away from
        // there.
        Assert.True(Vector2.Distance(seen, Home) > 200, $"still far from home: {seen}");

        // at home the figure is not drawn yet: nothing is picked up there
        game.Backend.PointerDown(Home);
        game.Run(0);
        Assert.Null(game.Engine.Interaction.State.Held);
        game.Backend.PointerUp();
        game.Run(0);

        // The star's Position is already Home, so this drag can pick it up only if the hit test
        // goes by the drawing.
        game.Drag(star.DrawnCentre, Shadow);
        Assert.Equal("Paus", game.Scene.Name); // caught, carried to its shadow, and the level is solved
    }

    [Fact]
    public void ACaughtFigureStaysWhereItWasCaughtUntilItIsMovedThenFollowsThePointer()
    {
        using var game = GameHarness.Start("3");
        var star = game.Object("Star");
        game.Drag(Home, Away);
        game.Backend.Idle(4);
        game.Run(0);
        var caughtAt = star.DrawnCentre;

        game.Backend.PointerDown(caughtAt);
        // Half a second under a resting finger, time in which a glide that had not been stopped
        // would carry the star on.
        game.Backend.Idle(30);
        game.Run(0);
        Assert.Same(star, game.Engine.Interaction.State.Held);
        Assert.Equal(caughtAt, star.DrawnCentre); // it does not fly on home under the finger

        var to = caughtAt + new Vector2(40, 30);
        game.Backend.PointerMove(to);
        game.Run(0);
        // The press was on the drawn centre, so there is no offset to keep between finger and
        // figure: both places equal the pointer exactly.
        Assert.Equal(to, star.Position.ToXY());
        Assert.Equal(to, star.DrawnCentre);
    }

    [Fact]
    public void AHeldFigureIsDrawnLargerAndBackToItsSizeOnceLetGo()
    {
        using var game = GameHarness.Start("3");
        var star = game.Object("Star");
        var table = game.Catalog.Motion;

        game.Backend.PointerDown(Home);
        game.Backend.PointerMove(Home + new Vector2(30, 0));
        game.Backend.Idle(Frames(table.LiftSeconds));
        game.Run(0);
        Assert.Equal(table.LiftScale, star.Pose.Scale, 3);

        game.Backend.PointerUp();
        // The two times are added, so the wait is long enough whether the glide and the sinking
        // run together or one after the other.
        game.Run(Frames(table.GlideSeconds + table.LiftSeconds));
        Assert.True(star.Pose.IsStill);
    }

    [Fact]
    public void ASnapIsOnTheShadowAtOnceAndThePictureSettlesWithAPopAndSparklesThatEnd()
    {
        using var game = GameHarness.Start("4");
        var apple = game.Object("Apple");
        var shadow = game.Object("AppleShadow").Position.ToXY();
        var table = game.Catalog.Motion;

        // Let go about 22 units off the shadow's centre: near enough to snap, and far enough to
        // show that the place is corrected. The level has another figure, so it is not solved yet
        // and the scene stays.
        game.Drag(apple.Position.ToXY(), shadow + new Vector2(20, 10));

        Assert.Equal(shadow, apple.Position.ToXY());
        Assert.True(apple.Pose.Scale > 1f, $"pop: {apple.Pose}");
        Assert.NotEqual(0, game.Scene.Motion.Particles.Length);
        var widest = 0f;
        for (int i = 0; i < Frames(table.SettleSeconds); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            widest = MathF.Max(widest, apple.Pose.Scale);
        }
        game.Run(0);
        // Pop and lift multiply while they overlap, so the upper bound is their product with a
        // little room for rounding.
        Assert.InRange(widest, 1.05f, (table.SettlePop * table.LiftScale) + 0.01f); // the pop begins while the lift goes down
        Assert.Equal(shadow, apple.DrawnCentre);

        // A fifth more than the particles' total time, to let the last sparkle go out.
        game.Run(Frames(table.SettleParticles!.TotalSeconds * 1.2));
        Assert.True(game.Scene.Motion.IsStill);
        Assert.True(game.Scene.Dirty.IsClean, "a frame after the motion ended changes nothing on screen");
    }
}
