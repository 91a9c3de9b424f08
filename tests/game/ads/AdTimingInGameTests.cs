using System.Numerics;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Game.Ads;

/// <summary>
/// The game's real scenes, frame by frame: a new scene is drawn before anything of it is heard or shown over it; the
/// win scene's ad waits until its celebration has come to rest, the home scene's comes as soon as home is fully shown.
/// </summary>
public sealed class AdTimingInGameTests
{
    private static Vector2 XY(Position p) => new(p.X, p.Y);

    /// <summary>Waits (in real time, no frame run) until the ad's outcome is queued: from then on any frame could deliver it.</summary>
    private static void WaitAnswered(InterstitialAd ad)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (ad.Pending == 0)
        {
            Assert.True(DateTime.UtcNow < giveUp, "the house network never answered");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void TheWinSceneIsDrawnThenHeardAndItsAdWaitsUntilTheCelebrationHasComeToRest()
    {
        using var game = GameHarness.Start("3", trace: true, ads: AdTestSetup.Options());
        double dt = game.Backend.FrameSeconds;
        bool moved = false;
        var timeline = new FrameTimeline(game)
            .Watch("ad window", () => game.Ads().Window.IsOpen)
            .Watch("hold over", () => game.Scene.Name == "Paus" && game.Engine.Transition.Holding is null)
            .Watch("celebration at rest", () => game.Scene.Name == "Paus" && (moved |= !game.Scene.Motion.IsStill) && game.Scene.Motion.IsStill);

        game.Backend.PointerDown(XY(game.Object("Star").Position));
        for (int i = 1; i <= 4; i++)
        {
            game.Backend.PointerMove(Vector2.Lerp(XY(game.Object("Star").Position), XY(game.Object("StarShadow").Position), i / 4f));
        }
        game.Backend.PointerUp();
        long loaded = timeline.RunUntil("trace: scene-loaded 2 Paus", 30);
        WaitAnswered(game.Controller<FinishAds>().interstitialAd!);
        long drawn = timeline.RunUntil("trace: scene-drawn 2 Paus", 600);
        long adLoaded = timeline.RunUntil("log: " + AdLines.Loaded, 1200);
        timeline.RunUntil("log: " + AdLines.Impression, 10);

        // the solved level is held, then the win scene fades in: it counts as drawn from the fade's middle on
        Assert.True(timeline.At("hold over") > loaded, timeline.ToString());
        Assert.True((drawn - timeline.At("hold over") + 1) * dt >= game.Catalog.Motion.FadeSeconds / 2, timeline.ToString());
        // its start sound comes with that frame, not at the switch
        Assert.Equal(drawn, timeline.At("sound: win"));
        // the ad is shown by its loaded callback, once the celebration has played out: seconds after the scene was drawn
        Assert.Equal(adLoaded, timeline.At("ad window"));
        Assert.True(adLoaded > timeline.At("celebration at rest"), timeline.ToString());
        Assert.True((adLoaded - drawn) * dt >= 2.5, timeline.ToString());
        TestContext.Current.TestOutputHelper?.WriteLine(timeline.ToString());
    }

    [Fact]
    public void HomesAdComesOnceHomeIsFullyShownAndNotOverTheFade()
    {
        using var game = GameHarness.Start("LevelSelect", trace: true, ads: AdTestSetup.Options());
        game.Run(5);
        var timeline = new FrameTimeline(game)
            .Watch("ad window", () => game.Ads().Window.IsOpen)
            .Watch("home in full", () => game.Scene.Name == "Home" && game.Engine.Transition.Done);

        var back = XY(game.Object("Back").Position);
        game.Backend.PointerDown(back);
        game.Backend.PointerUp();
        long loaded = timeline.RunUntil("trace: scene-loaded 0 Home", 10);
        WaitAnswered(game.Controller<InterstitialAdScene>().interstitialAd!);
        long drawn = timeline.RunUntil("trace: scene-drawn 0 Home", 60);
        long adLoaded = timeline.RunUntil("log: " + AdLines.Loaded, 60);

        Assert.True(drawn > loaded, timeline.ToString());
        Assert.True(adLoaded > timeline.At("home in full") && timeline.At("home in full") >= drawn, timeline.ToString());
        Assert.Equal(adLoaded, timeline.At("ad window"));
        // nothing holds it beyond that: within a few frames of the end of the fade
        Assert.True(adLoaded - timeline.At("home in full") <= 2, timeline.ToString());
        TestContext.Current.TestOutputHelper?.WriteLine(timeline.ToString());
    }
}
