using System.Numerics;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Platform.Runtime;

/// <summary>
/// A scene comes onto the screen in stages: loaded and set up at once, drawn at the middle of its fade-in (its start
/// sound with that frame), shown in full at the fade's end (its ads from then on), at rest once its motion is still
/// (the ads of a scene that waits for rest from then on).
/// </summary>
public sealed class SceneStageTests
{
    private const double FadeSeconds = 0.5;

    // a cloud drifts for three seconds once the scene shows
    private const string Motion = """
        { "fade": { "seconds": 0.5 }, "animations": { "drift": { "keys": { "x": [[0, 0], [2, 40], [3, 0]] } } } }
        """;

    private const string AdObjects = """
        [
          { "name": "Cloud", "position": [960, 300, 0], "size": [200, 100], "motion": { "play": "drift" } },
          { "name": "AdHost", "position": [0, 0, 0], "size": [0, 0], "controllers": [ { "type": "InterstitialAdScene" } ] },
          { "name": "Next", "position": [1700, 1000, 0], "size": [200, 100], "button": { "interactable": true }, "onClick": ["InterstitialAdScene.NextScene"] }
        ]
        """;

    private static GameHarness Start(SceneFixture fixture, bool waitsForRest)
    {
        File.WriteAllText(Path.Combine(fixture.Root, MotionTableFile.FileName), Motion);
        var catalog = fixture
            .Add("Start")
            .Add("Ad", AdObjects, """{ "start": "sounds/win.tone.json" }""", waitsForRest ? "\"adsWaitForRest\": true" : null)
            .Add("AdViewScene")
            .Load();
        var game = GameHarness.Start(catalog, "Start", trace: true, ads: AdTestSetup.Options());
        game.Run(3);
        return game;
    }

    /// <summary>Loads the ad scene and waits (in real time, no frame run) until its ad is answered.</summary>
    private static long LoadAdScene(GameHarness game, FrameTimeline timeline)
    {
        game.Engine.LoadScene("Ad");
        long loaded = timeline.RunUntil("trace: scene-loaded 1 Ad", 2);
        var ad = game.Controller<InterstitialAdScene>().interstitialAd!;
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (ad.Pending == 0)
        {
            Assert.True(DateTime.UtcNow < giveUp, "the house network never answered");
            Thread.Sleep(5);
        }
        return loaded;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartSoundComesAtTheFadesMiddleAndTheAdAtItsEndOrOnceTheSceneIsAtRest(bool waitsForRest)
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, waitsForRest);
        double dt = game.Backend.FrameSeconds;
        var timeline = new FrameTimeline(game)
            .Watch("ad window", () => game.Ads().Window.IsOpen)
            .Watch("at rest", () => game.Scene.Name == "Ad" && game.Scene.Stage == SceneStage.AtRest);

        long loaded = LoadAdScene(game, timeline);
        long drawn = timeline.RunUntil("trace: scene-drawn 1 Ad", 120);
        long adLoaded = timeline.RunUntil("log: " + AdLines.Loaded, 600);

        // the switch took effect at once: set up on the frame of the load, drawn half way through the fade
        Assert.InRange((drawn - loaded) * dt, (FadeSeconds / 2) - dt, (FadeSeconds / 2) + dt);
        Assert.Equal(drawn, timeline.At("sound: win"));
        Assert.Equal(drawn, timeline.At("trace: scene-sound 1 Ad win"));
        Assert.Equal(adLoaded, timeline.At("ad window"));
        if (waitsForRest)
        {
            // the cloud's three seconds of drift play out first
            Assert.True(adLoaded > timeline.At("at rest"), timeline.ToString());
            Assert.True((adLoaded - loaded) * dt >= 3, timeline.ToString());
        }
        else
        {
            // over the scene as soon as nothing of the last one shows, while the cloud still drifts
            Assert.InRange((adLoaded - loaded) * dt, FadeSeconds, FadeSeconds + (3 * dt));
            Assert.True(timeline.FrameOf("at rest") is not { } rest || adLoaded < rest, timeline.ToString());
        }
    }

    [Fact]
    public void ASceneLeftBeforeItIsShownIsNeverHeardAndShowsNoAd()
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, waitsForRest: false);
        var timeline = new FrameTimeline(game).Watch("ad window", () => game.Ads().Window.IsOpen);
        long loaded = LoadAdScene(game, timeline);
        var ad = game.Controller<InterstitialAdScene>().interstitialAd!;

        // a tap on the new scene's Next while it is still fading in, before its middle
        var next = game.Object("Next").Position;
        game.Backend.PointerDown(new Vector2(next.X, next.Y));
        game.Backend.PointerUp();
        timeline.RunUntil("trace: scene-loaded 2 AdViewScene", 5);
        timeline.Run(60);

        Assert.Null(timeline.FrameOf("trace: scene-drawn 1 Ad"));
        Assert.True(timeline.At("trace: scene-loaded 2 AdViewScene") - loaded < (FadeSeconds / 2) / game.Backend.FrameSeconds);
        Assert.Null(timeline.FrameOf("sound: win"));
        Assert.Null(timeline.FrameOf("ad window"));
        Assert.Empty(game.Log.Lines);
        Assert.True(ad.IsReleased);
        Assert.NotNull(timeline.FrameOf("trace: scene-drawn 2 AdViewScene"));
    }
}
