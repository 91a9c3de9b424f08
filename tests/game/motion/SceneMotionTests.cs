/*
 * Runs the game's scenes without input, or with very little, and watches the motion that starts by
 * itself. The tests step frames to just before and just after a moment taken from the motion
 * table, then read the scene's Motion, the objects' Pose and the engine's Transition. Where the
 * amount of drawing matters, a handler on Backend.Drawing looks at the dirty area of each picture.
 * VisibleStep is the smallest move worth redrawing: some tests set it to one window pixel, others
 * leave it as it is. Whatever moves must end exactly at rest, since only then does a frame cost no
 * drawing.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Motion;

/// <summary>What moves on its own in the game's scenes: the idle hint, the celebration, the beckoning card, the scene fade.</summary>
public sealed class SceneMotionTests
{
    /// <summary>
    /// Adds no spare frame, so the tests can place themselves a few frames before or after a
    /// moment: 0.2 seconds are exactly 12.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Ceiling(seconds * 60);

    [Fact]
    public void AfterTheIdleTimeTheFirstUnplacedFigureWigglesAndTheHandShowsTheWayToItsShadow()
    {
        using var game = GameHarness.Start("4", prefs: new Dictionary<string, int> { ["Level1"] = 1 });
        var table = game.Catalog.Motion;
        // Placing the apple is input too, so the idle time counts from here.
        game.DragOnto("Apple", "AppleShadow"); // figure 1 placed: the hint is about figure 2
        var banana = game.Object("Banana");
        var shadow = game.Object("BananaShadow");

        // Two frames short of the idle time the hand must not show yet; the 12 frames after that
        // lead about ten frames into the hint.
        game.Run(Frames(table.HintAfter) - 2);
        Assert.Null(game.Scene.Motion.Hand);

        game.Run(Frames(0.2));
        Assert.Same(banana, game.Scene.Motion.Hinted);
        Assert.NotEqual(0f, banana.Pose.Angle);
        Assert.True(game.Object("Apple").Pose.IsStill);
        var hand = new List<Vector2>();
        // Stops about ten frames before the hand's time is over, so the last place collected is
        // near the end of its way and the hand has not gone yet.
        for (int i = 0; i < Frames(table.HandSeconds) - 20; i++)
        {
            game.Run(0);
            game.Backend.Idle();
            if (game.Scene.Motion.Hand is { } h)
            {
                hand.Add(new Vector2(h.X, h.Y));
            }
        }
        // it starts on the figure and ends on its shadow
        Assert.True(Vector2.Distance(hand[0], banana.Position.ToXY()) < 60, $"{hand[0]}");
        Assert.True(Vector2.Distance(hand[^1], shadow.Position.ToXY()) < 60, $"{hand[^1]}");
        // The wiggle and the hand are drawing only: the banana's place is still its start.
        Assert.Equal(banana.Position.ToXY(), new Vector2(420, 820)); // the rules never see the hint
    }

    [Fact]
    public void TheHintStopsAtTheFirstInputAndComesBackOnlyAfterTheIdleTimeAgain()
    {
        using var game = GameHarness.Start("3");
        var table = game.Catalog.Motion;
        var star = game.Object("Star");
        game.Run(Frames(table.HintAfter + 0.3));
        Assert.NotNull(game.Scene.Motion.Hand);

        // Moving the pointer over an empty spot is enough, no press is needed: hand and wiggle are
        // gone in the same frame.
        game.Backend.PointerMove(new Vector2(960, 1000));
        game.Run(0);
        Assert.Null(game.Scene.Motion.Hand);
        Assert.True(star.Pose.IsStill);

        // The idle time starts anew at that move. This stops three frames short of it, and the six
        // frames below end three past it.
        game.Run(Frames(table.HintAfter) - 3);
        Assert.Null(game.Scene.Motion.Hand);
        game.Run(6);
        Assert.NotNull(game.Scene.Motion.Hand);
    }

    [Fact]
    public void TheHintRepeatsEveryFewSecondsWhileNobodyTouchesTheGame()
    {
        using var game = GameHarness.Start("3");
        var table = game.Catalog.Motion;
        int shows = 0;
        bool was = false;
        // Shows begin at HintAfter and then one and two HintEvery later, which makes three; the
        // extra half second lets the third one begin.
        for (int i = 0; i < Frames(table.HintAfter + (2 * table.HintEvery) + 0.5); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            bool now = game.Scene.Motion.Hand is not null;
            // Counts only the change from no hand to a hand, so a show counts once however many
            // frames it lasts.
            shows += now && !was ? 1 : 0;
            was = now;
        }
        Assert.Equal(3, shows);
    }

    [Fact]
    public void TheCelebrationMovesBalloonsConfettiAndTheHeroThenEverythingRestsAndCostsNothing()
    {
        using var game = GameHarness.Start("Paus");
        var hero = game.Object("Hero");
        var balloon = game.Object("Balloon Pink");
        game.Run(Frames(0.5));
        Assert.False(game.Scene.Motion.IsStill);
        Assert.False(balloon.Pose.IsStill);
        // Y grows downwards on the canvas, so a balloon on its way up is drawn at a larger Y than
        // its place. For the same reason the hero's jump below is a negative pose Y.
        Assert.True(balloon.DrawnCentre.Y > balloon.Position.Y, "the balloon rises from below");
        Assert.NotEqual(0, game.Scene.Motion.Particles.Length);
        Assert.True(hero.Pose.Y < 0, $"the hero is in the air: {hero.Pose}");

        game.Run(Frames(6));

        Assert.True(game.Scene.Motion.IsStill);
        Assert.All(game.Scene.Objects, o => Assert.True(o.Pose.IsStill, o.Name));
        // Poses at rest are not enough: a clean dirty area shows that the finished celebration no
        // longer causes any drawing.
        Assert.True(game.Scene.Dirty.IsClean, "once the celebration is over a frame changes nothing on screen");
    }

    [Fact]
    public void TheSolvedLevelStaysOnScreenAMomentWhilePausIsAlreadyRunningThenPausFadesIn()
    {
        using var game = GameHarness.Start("3");
        var table = game.Catalog.Motion;
        var drawn = new List<string>();
        game.Backend.Drawing = (scene, _) => drawn.Add(scene.Name);

        game.DragOnto("Star", "StarShadow");

        // the rules as before: solved, logged and switched in the release frame
        Assert.Equal("Paus", game.Scene.Name);
        Assert.Contains(FigureLevel.WinLine, game.Log.Lines);
        var transition = game.Engine.Transition;
        // The engine's scene is already the win scene, while Holding names the solved level that
        // is still being drawn.
        Assert.Equal("Level1", transition.Holding?.Name);

        // Drops the pictures of the drag, so that the check below sees those of the hold only.
        drawn.Clear();
        game.Run(Frames(transition.HoldSeconds) - 4);
        Assert.All(drawn, name => Assert.Equal("Level1", name));
        Assert.Equal(0f, transition.FadeIn);

        // The run before stopped four frames short of the hold's end, so this one goes two past
        // it: the fade has begun but is not over.
        game.Run(6);
        Assert.Equal("Paus", drawn[^1]);
        Assert.True(transition.Fading);
        game.Run(Frames(table.FadeSeconds));
        Assert.True(transition.Done);
    }

    [Fact]
    public void ABackPressWithNothingSettlingFadesStraightAway()
    {
        using var game = GameHarness.Start("3");

        game.Click("Back");

        Assert.Equal("Home", game.Scene.Name);
        // No figure was let go on its shadow, so there is nothing to hold for and the fade starts
        // in the frame of the click.
        Assert.Null(game.Engine.Transition.Holding);
        Assert.True(game.Engine.Transition.Fading);
    }

    /// <summary>
    /// The newest open card is the one after the last solved level: none solved gives 1, five give
    /// 6. With all 18 solved it stays at 18.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(5, "Level6")]
    [InlineData(18, "Level18")]
    public void OnTheLevelSelectScreenTheNewestOpenCardPulsesWithItsPictureAndNumber(int solved, string newest)
    {
        var prefs = Enumerable.Range(1, solved).ToDictionary(n => $"Level{n}", n => n);
        using var game = GameHarness.Start("1", prefs);
        var scales = new Dictionary<string, float>();
        for (int i = 0; i < Frames(1); i++)
        {
            game.Run(0);
            game.Backend.Idle();
            foreach (var o in game.Scene.Objects.Where(o => o.Active))
            {
                // Keeps the largest scale of each object over the second, starting from 1, since a
                // single frame could fall where the pulse is back at its normal size.
                scales[o.Name] = MathF.Max(scales.GetValueOrDefault(o.Name, 1f), o.Pose.Scale);
            }
        }
        // the card pulses with everything on it (picture, number, its star or newest mark), and nothing else moves
        var moving = scales.Where(kv => kv.Value > 1.01f).Select(kv => kv.Key).Order().ToArray();
        string k = newest["Level".Length..];
        string[] onTheCard = [newest, $"{newest} Number", $"{newest} Picture", $"New{k}", $"Star{k}", $"Lock{k}"];
        // Two limits instead of one exact set, because star, new mark and padlock depend on the
        // card's state: nothing outside the card may move, and the card, its number and its
        // picture must.
        Assert.Subset(onTheCard.ToHashSet(), moving.ToHashSet());
        Assert.Superset(new HashSet<string> { newest, $"{newest} Number", $"{newest} Picture" }, moving.ToHashSet());

        game.Run(Frames(game.Scene.Motion.Table.Animations["pulse"].TotalSeconds));
        Assert.True(game.Scene.Motion.IsStill);
    }

    /// <summary>One pixel of a 1280 × 720 window, in canvas units: what the window sets.</summary>
    private const float OnePixel = 1.5f;

    [Fact]
    public void WithAVisibleStepTheSlowPulseIsRedrawnOnlyWhenItHasMovedAPixelAndStillReachesItsPeakAndRest()
    {
        using var game = GameHarness.Start("1");
        game.Scene.Motion.VisibleStep = OnePixel;
        var card = game.Object("Level1");
        var mark = game.Object("New1"); // the newest card's mark, the largest picture on it
        var drawn = new List<ObjectPose>();
        var marks = new List<ObjectPose>();
        int changedFrames = 0;
        // the frames that redraw the card: the "My pictures" card settles on its own meanwhile, far from it
        var around = mark.Bounds.Inflate(mark.Width);
        game.Backend.Drawing = (scene, _) =>
        {
            bool redrawsCard = scene.Dirty.Full;
            foreach (var r in scene.Dirty.Rects)
            {
                redrawsCard |= r.Intersects(around);
            }
            if (redrawsCard)
            {
                changedFrames++;
                // Both lists grow together, so one index means the same picture in both.
                drawn.Add(card.Pose);
                marks.Add(mark.Pose);
            }
        };
        int frames = Frames(game.Scene.Motion.Table.Animations["pulse"].TotalSeconds) + 2;
        game.Run(frames);

        Assert.True(game.Scene.Motion.IsStill);
        Assert.True(card.Pose.IsStill, $"it ends exactly at rest: {card.Pose}");
        // 1.07 at its peak on a 230-unit card is 11 units: a dozen drawn steps a beat, not sixty
        Assert.InRange(changedFrames, 20, frames / 3);
        // Half the diagonal is the distance from the centre to a corner, the point that scaling
        // moves farthest. On a card of 230 by 230 it is about 163 units, so a pixel of 1.5 units
        // is about 0.009 of scale and the drawn peak may be as low as about 1.061.
        float corner = 0.5f * MathF.Sqrt((card.Width * card.Width) + (card.Height * card.Height));
        Assert.True(drawn.Max(p => p.Scale) >= 1.07f - (OnePixel / corner), $"the peak is drawn, within a pixel: {drawn.Max(p => p.Scale)}");
        // The last step is left out: it goes to the exact rest pose, however small the move. For
        // the others it is enough that either the card or its larger mark has moved a pixel.
        for (int i = 1; i < drawn.Count - 1; i++)
        {
            float moved = MathF.Max(drawn[i - 1].FarthestMove(drawn[i], card.Width, card.Height), marks[i - 1].FarthestMove(marks[i], mark.Width, mark.Height));
            Assert.True(moved >= OnePixel, $"frame {i}: {drawn[i - 1]} -> {drawn[i]}");
        }
    }

    [Fact]
    public void WithoutAVisibleStepEveryFrameOfThePulseIsRedrawn()
    {
        using var game = GameHarness.Start("1");
        int changedFrames = 0;
        game.Backend.Drawing = (scene, _) => changedFrames += scene.Dirty.IsClean ? 0 : 1;
        game.Run(Frames(2));
        // VisibleStep is not set here, so of the 120 frames at least 116 must have something to
        // draw.
        Assert.True(changedFrames >= Frames(2) - 4, $"{changedFrames}");
    }

    [Fact]
    public void WithAVisibleStepTheHintsHandMovesInPixelStepsFromTheFigureToItsShadowAndTheFigureEndsStill()
    {
        using var game = GameHarness.Start("3");
        game.Scene.Motion.VisibleStep = OnePixel;
        var table = game.Catalog.Motion;
        var star = game.Object("Star");
        var hands = new List<ShadowMatch.Platform.Motion.HandHint>();
        game.Backend.Drawing = (scene, _) =>
        {
            // The hand is noted only when it differs from the last one noted, so frames that
            // repeat it do not count as steps of no length.
            if (scene.Motion.Hand is { } h && (hands.Count == 0 || hands[^1] != h))
            {
                hands.Add(h);
            }
        };
        game.Run(Frames(table.HintAfter + table.HandSeconds + 0.2));

        Assert.Null(game.Scene.Motion.Hand);
        Assert.True(star.Pose.IsStill, $"{star.Pose}");
        Assert.True(Vector2.Distance(new Vector2(hands[0].X, hands[0].Y), star.Position.ToXY()) < 60);
        Assert.True(Vector2.Distance(new Vector2(hands[^1].X, hands[^1].Y), game.Object("StarShadow").Position.ToXY()) < 60);
        for (int i = 1; i < hands.Count; i++)
        {
            var (a, b) = (hands[i - 1], hands[i]);
            // A step is worth drawing when the hand has moved a pixel along one axis, or when it
            // fades in place by at least 3 of 255 levels of opacity.
            Assert.True(MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)) >= OnePixel || MathF.Abs(a.Alpha - b.Alpha) >= 3f / 255f, $"{a} -> {b}");
        }
    }

    /// <summary>The frames of <paramref name="game"/>'s next <paramref name="frames"/> that have something to draw, by frame number.</summary>
    private static List<int> ChangedFrames(GameHarness game, int frames, Func<bool>? counts = null)
    {
        // Takes over the backend's Drawing handler, so a handler set before no longer runs. Frame
        // numbers start at 0 with the first picture drawn after this call, and the optional
        // condition is asked while the picture is being drawn.
        var changed = new List<int>();
        int frame = 0;
        game.Backend.Drawing = (scene, _) =>
        {
            if (!scene.Dirty.IsClean && (counts?.Invoke() ?? true))
            {
                changed.Add(frame);
            }
            // Counts the unchanged pictures as well, so the numbers in the list measure time and
            // gaps between them can be seen.
            frame++;
        };
        game.Run(frames);
        return changed;
    }

    [Theory]
    [InlineData("1", "the newest card's beckon")]
    [InlineData("3", "the idle hint's wiggle and hand")]
    public void InAWindowDecorativeMotionIsDrawnAtMostItsFrameRateAndStillEndsExactlyAtRest(string scene, string motion)
    {
        using var game = GameHarness.Start(scene);
        game.Scene.Motion.VisibleStep = OnePixel;
        var table = game.Catalog.Motion;
        Assert.True(table.DecorativeFps is > 0 and < 60, "the game's table caps decorative motion below the frame rate");
        // the opening beckon, or the first hint from the idle time on: every second of it, its last exact pose included
        bool hint = scene == "3";
        // Long enough for the whole motion and a little rest after it: the hint has to wait for
        // the idle time first, whereas the card beckons as soon as the scene opens.
        int frames = Frames(hint ? table.HintAfter + table.HandSeconds + 0.5 : table.Animations["pulse"].TotalSeconds + 0.3);
        // For the hint only pictures with the hand showing count, which leaves out the drawing of
        // the scene's opening.
        var changed = ChangedFrames(game, frames, () => !hint || game.Scene.Motion.Hand is not null);

        Assert.NotEmpty(changed);
        for (int i = 0; i < changed.Count; i++)
        {
            // Slides a window of 60 frames along from each drawn frame, so a burst is found
            // wherever it begins, not only within whole seconds.
            int inASecond = changed.Count(f => f >= changed[i] && f < changed[i] + 60);
            // its frame rate, and its first and last exact poses drawn when they come
            Assert.True(inASecond <= table.DecorativeFps + 2, $"{motion}: {inASecond} drawn frames in the second from frame {changed[i]}");
        }
        Assert.True(game.Scene.Motion.IsStill, motion);
        foreach (var o in game.Scene.Objects)
        {
            Assert.True(o.Pose.IsStill, $"{motion}: {o.Name} ends exactly at rest: {o.Pose}");
        }
    }

    [Fact]
    public void AFigureDraggedWhileItsHintPlaysIsDrawnEveryFrameItMoves()
    {
        using var game = GameHarness.Start("3");
        game.Scene.Motion.VisibleStep = OnePixel;
        var table = game.Catalog.Motion;
        var star = game.Object("Star");
        game.Run(Frames(table.HintAfter + 0.2));
        Assert.Same(star, game.Scene.Motion.Hinted); // it wiggles as decorative motion when it is picked up

        var from = star.Position.ToXY();
        game.Backend.PointerDown(from);
        const int moves = 40;
        for (int i = 1; i <= moves; i++)
        {
            // Each move is 3 units across and 2 down, above the visible step of 1.5, so none is
            // too small to be drawn. The moves are only queued here.
            game.Backend.PointerMove(from + new Vector2(3 * i, 2 * i));
        }
        // No idle frames are added: just the queued press and moves are played, and the release
        // comes later so that the star's settling is not counted.
        var changed = ChangedFrames(game, 0);
        game.Backend.PointerUp();
        game.Run();

        Assert.True(changed.Count >= moves + 1, $"{changed.Count}"); // the press and every move
        // The numbers must run from 0 without a gap, so no frame of the drag was skipped by the
        // cap on decorative motion.
        Assert.Equal(Enumerable.Range(0, changed.Count), changed);
    }

    [Fact]
    public void AnyObjectCanPlayANamedAnimationOfTheTableAndItEnds()
    {
        using var game = GameHarness.Start("1");
        var locked = game.Object("Level7");
        game.Run(2);

        Assert.True(game.Scene.Motion.Play(locked, "wiggle"));
        // An unknown name is refused with false and leaves the running wiggle alone, as the angles
        // checked below show.
        Assert.False(game.Scene.Motion.Play(locked, "no-such-animation"));
        game.Run(Frames(0.15));
        Assert.NotEqual(0f, locked.Pose.Angle);
        Assert.NotEqual(0f, game.Object("Level7 Picture").Pose.Angle); // its picture and padlock turn with it
        Assert.NotEqual(0f, game.Object("Lock7").Pose.Angle);

        // The animation's full length from here on, though part of it has already played, so it is
        // over by the end.
        game.Run(Frames(game.Scene.Motion.Table.Animations["wiggle"].TotalSeconds));
        Assert.True(locked.Pose.IsStill);
    }
}
