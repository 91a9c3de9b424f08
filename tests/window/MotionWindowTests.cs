using System.Numerics;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Motion as it is really on screen, from screenshots of the built game under Xvfb.</summary>
public sealed class MotionWindowTests
{
    private static readonly Dictionary<string, string> NoAds = new() { ["URL_PREFIX"] = "off:" };

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void AMissedFigureIsSeenBetweenWhereItWasLetGoAndHomeThenAtHome(string backend)
    {
        var (home, _) = LevelScene.FigureAndShadow("Level1", 1);
        var away = new Vector2(1150, 200);
        // ten times slower, so the glide lasts long enough to be caught on a screenshot
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3", "--slow-motion", "10"));
        game.WaitForDrawn("Level1");
        game.WaitForStill("Level1");
        var window = game.Geometry();
        var before = ScreenPicture.Load(game.Screenshot());

        int still = game.StillCount("Level1");
        game.DragCanvas(home, away);
        Thread.Sleep(600); // part of the way home
        var during = ScreenPicture.Load(game.Screenshot());
        game.WaitForStill("Level1", after: still);
        var after = ScreenPicture.Load(game.Screenshot());

        // what differs outside the figure's home is the figure on its way: on the line from the release point home
        var (count, seen) = during.Difference(before, window, (home, 200));
        Assert.True(count > 500, $"the figure is not seen on its way ({count} pixels differ)");
        var line = away - home;
        float along = Vector2.Dot(seen - home, line) / line.LengthSquared();
        float aside = MathF.Abs((line.X * (seen.Y - home.Y)) - (line.Y * (seen.X - home.X))) / line.Length();
        Assert.InRange(along, 0.15f, 0.9f);
        Assert.True(aside < 80, $"seen at {seen}, {aside} off the way home");
        Assert.True(after.Difference(before, window).Count < 50, "at the end it stands at home as before");
    }

    [Fact]
    public void ASolvedLevelsFiguresAreSeenCelebratingOnTheirShadowsBeforeTheWinSceneShows()
    {
        var (apple, appleShadow) = LevelScene.FigureAndShadow("Level2", 1);
        var (banana, bananaShadow) = LevelScene.FigureAndShadow("Level2", 2);
        // four times slower, so that screenshots catch the hop
        using var game = WindowSession.Start(["--scene", "4", "--slow-motion", "4"], texts: NoAds);
        game.WaitForDrawn("Level2");
        var window = game.Geometry();
        game.WaitForStill("Level2");
        int still = game.StillCount("Level2");
        game.DragCanvas(apple, appleShadow);
        game.WaitForStill("Level2", after: still); // its sparkles are gone
        var applePlaced = ScreenPicture.Load(game.Screenshot());

        game.DragCanvas(banana, bananaShadow);
        game.WaitForStderr("scene-loaded 2 Paus");
        Thread.Sleep(900);
        var hopping = ScreenPicture.Load(game.Screenshot());
        bool winSceneShown = game.Stderr.Any(l => l.Contains("scene-drawn 2 Paus", StringComparison.Ordinal));
        game.WaitForDrawn("Paus");

        // away from the banana (where it was and where its sparkles fly), what moved is the apple, on its shadow
        var (count, seen) = hopping.Difference(applePlaced, window, (banana, 200), (bananaShadow, 320));
        Assert.False(winSceneShown, "the win scene waits for the celebration");
        Assert.True(count > 500, $"the apple is not seen hopping ({count} pixels differ)");
        Assert.True(System.Numerics.Vector2.Distance(seen, appleShadow) < 200, $"what moved is at {seen}, not on the apple's shadow {appleShadow}");
    }

    /// <summary>The win scene's celebration and the level grid's pulse, in a class of their own so that they run beside the rest.</summary>
    public sealed class Celebrations
    {
        [Theory]
        [InlineData("raylib")]
        [InlineData("sdl")]
        public void TheCelebrationShowsDifferentFramesAndThenComesToRest(string backend)
        {
            using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "Paus"), texts: NoAds);
            game.WaitForDrawn("Paus");
            var window = game.Geometry();

            Thread.Sleep(400);
            var first = ScreenPicture.Load(game.Screenshot());
            Thread.Sleep(600);
            var second = ScreenPicture.Load(game.Screenshot());
            game.WaitForStill("Paus");
            var rest = ScreenPicture.Load(game.Screenshot());
            Thread.Sleep(700);
            var later = ScreenPicture.Load(game.Screenshot());

            Assert.True(second.Difference(first, window).Count > 2000, "balloons, confetti and the hero move");
            Assert.True(rest.Difference(first, window).Count > 2000, "the balloons came up");
            Assert.Equal(0, later.Difference(rest, window).Count);
        }

        [Fact]
        public void TheNewestCardPulsesOnScreenAndAfterItsDrawnStepsTheGridIsExactlyAsAWholeFrameDrawsIt()
        {
            using var game = WindowSession.Start(["--scene", "1"], texts: NoAds);
            game.WaitForDrawn("LevelSelect");
            var window = game.Geometry();
            Thread.Sleep(350);
            var pulsing = ScreenPicture.Load(game.Screenshot());
            Thread.Sleep(3600);
            var rest = ScreenPicture.Load(game.Screenshot());

            // the same screen drawn whole every frame, nothing left from a pulse drawn in steps
            using var whole = WindowSession.Start(["--scene", "1"], texts: NoAds, environment: new Dictionary<string, string> { ["SHADOW_MATCH_WHOLE_FRAMES"] = "1" });
            whole.WaitForDrawn("LevelSelect");
            Thread.Sleep(3950);
            var wholeRest = ScreenPicture.Load(whole.Screenshot());

            Assert.True(pulsing.Difference(rest, window).Count > 100, "the card is seen pulsing");
            Assert.Equal(0, rest.Difference(wholeRest, whole.Geometry()).Count);
        }
    }
    /// <summary>The idle hint on screen, in a class of its own so that it runs beside the rest.</summary>
    public sealed class Hints
    {
        [Fact]
        public void AfterTheHintInALetterboxedWindowTheLevelIsExactlyAsAWholeFrameDrawsIt()
        {
            // bars above and below: the level is drawn 40 pixels down from the window's top
            string[] args = ["--scene", "3", "--size", "1280x800"];
            using var data = new TempFolder();
            using (var settings = new FileSettingsStore(data.Path))
            {
                settings.SetInt(HelpAndSenses.HintKey, 3);
            }
            using var game = WindowSession.Start(args, data: data, texts: NoAds);
            game.WaitForDrawn("Level1");
            game.WaitForStill("Level1");
            var window = game.Geometry();
            int still = game.StillCount("Level1");
            Thread.Sleep(3300); // the hint comes 3 s after the start: the figure wiggles under the hand
            var hinting = ScreenPicture.Load(game.Screenshot());
            game.WaitForStill("Level1", after: still); // the hand has gone
            var after = ScreenPicture.Load(game.Screenshot());

            using var noHints = new TempFolder();
            using (var settings = new FileSettingsStore(noHints.Path))
            {
                settings.SetInt(HelpAndSenses.HintKey, 0);
            }
            using var whole = WindowSession.Start(args, data: noHints, texts: NoAds,
                environment: new Dictionary<string, string> { ["SHADOW_MATCH_WHOLE_FRAMES"] = "1" });
            whole.WaitForDrawn("Level1");
            whole.WaitForStill("Level1");
            var wholeRest = ScreenPicture.Load(whole.Screenshot());

            Assert.True(hinting.Difference(wholeRest, window).Count > 500, "the hint is seen");
            Assert.Equal(0, after.Difference(wholeRest, whole.Geometry()).Count);
        }
    }
}
