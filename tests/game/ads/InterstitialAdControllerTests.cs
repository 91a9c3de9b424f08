/*
 * Drives both ad scene controllers through load, show, click, close and scene end, and judges them
 * by the exact lines logged, the state of the ad window and the flags isLoaded and didClose.
 * StartAdScene brings a game into the ad scene, WaitShown runs it on until the ad is up, and a
 * test then acts and runs more frames before it asserts. Most tests run once for each controller,
 * so a difference between the two shows as one failing row. Frames must run between an act and its
 * check, because answers and window events reach the controller as the game runs.
 */
using System.Numerics;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Game.Ads;

/// <summary>
/// Both ad scene controllers, headless, with the real ad package: the house cards, or a network of the test's own
/// where the outcome must be chosen (an empty error text, an answer that never comes).
/// </summary>
public sealed class InterstitialAdControllerTests
{
    /// <summary>
    /// Pairs the controller name, from which AdTestSetup.AdScene builds the scene, with the
    /// placement id that controller must ask for. Tests that don't check the placement still take
    /// it and discard it, since a theory's parameters have to match its rows.
    /// </summary>
    public static TheoryData<string, string> Controllers() => new()
    {
        { nameof(InterstitialAdScene), AdPlacements.InterstitialA },
        { nameof(FinishAds), AdPlacements.InterstitialB },
    };

    /// <summary>
    /// The same pairs, crossed with the way to dismiss: false presses the window's close button,
    /// true presses Escape. A further controller needs two rows here and one in Controllers.
    /// </summary>
    public static TheoryData<string, string, bool> ControllersAndDismissals() => new()
    {
        { nameof(InterstitialAdScene), AdPlacements.InterstitialA, false },
        { nameof(InterstitialAdScene), AdPlacements.InterstitialA, true },
        { nameof(FinishAds), AdPlacements.InterstitialB, false },
        { nameof(FinishAds), AdPlacements.InterstitialB, true },
    };

    /// <summary>
    /// Starts in another scene so that the network and the prefix are in place before the ad
    /// scene's controller sets itself up. A null prefix leaves the key unwritten, which is how the
    /// prefix test gets its case without a stored value. The caller disposes the returned game.
    /// </summary>
    private static GameHarness StartAdScene(SceneFixture scenes, IAdNetwork? network = null, string? urlPrefix = null)
    {
        var game = GameHarness.Start(scenes.Load(), "Start", ads: AdTestSetup.Options());
        if (network is not null)
        {
            game.Ads().UseNetwork(network);
        }
        if (urlPrefix is not null)
        {
            game.Prefs.SetString(AdDemoScene.UrlPrefixKey, urlPrefix);
        }
        // The scene is replaced only as a frame ends, so one frame has to run before the new scene
        // or its controller can be looked up.
        game.Engine.LoadScene("Ad");
        game.Run(1);
        Assert.Equal("Ad", game.Scene.Name);
        return game;
    }

    /// <summary>
    /// Waits on the log and not on a fixed number of frames, because the load is answered from
    /// another thread. Use it only where the network fills the request: a failed load logs a single
    /// line, so the condition would not be met.
    /// </summary>
    private static void WaitShown(GameHarness game)
    {
        game.RunUntil(() => game.Log.Lines.Count >= 2, "the loaded and impression lines");
        // Two more frames give a surplus line time to appear before the caller compares the whole
        // list.
        game.Run(2);
    }

    /// <summary>
    /// Follows one ad to its end. The log goes from no lines to two when shown and three when
    /// closed, then stays at three through a late show and the scene's end.
    /// </summary>
    [Theory]
    [MemberData(nameof(ControllersAndDismissals))]
    public void TheHouseAdIsShownAtOnceAndDismissingItReleasesIt(string controller, string placement, bool byEscape)
    {
        using var scenes = AdTestSetup.AdScene(controller);
        using var game = StartAdScene(scenes);
        var c = game.Controller<InterstitialAdController>();

        // set-up has run; nothing can have been delivered before the first frame
        Assert.Empty(game.Log.Lines);
        // The ad object and its placement exist from set-up on; only isLoaded waits for the
        // network's answer.
        Assert.Equal(placement, c.interstitialAd!.PlacementId);
        Assert.False(c.isLoaded);

        WaitShown(game);
        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Log.Lines);
        Assert.True(c.isLoaded);
        Assert.False(c.didClose);
        Assert.Same(c.interstitialAd, game.Ads().Window.Showing);

        if (byEscape)
        {
            // Escape must close the ad without also ending the game, which the QuitRequested check
            // below holds for both ways of closing.
            game.Backend.Key(Key.Escape);
            game.Run(2);
        }
        else
        {
            game.Press(game.Ads().Window.CloseObject);
            game.Run(1);
        }
        // closed, then window destroyed after a close: no more lines
        Assert.Equal([AdLines.Loaded, AdLines.Impression, AdLines.DidClose], game.Log.Lines);
        Assert.True(c.didClose);
        // Closing sets didClose but leaves isLoaded true, even though the ad is released. It takes
        // the next ShowInterstitial call to clear it.
        Assert.True(c.isLoaded);
        Assert.True(c.interstitialAd.IsReleased);
        Assert.False(game.Ads().Window.IsOpen);
        Assert.False(game.Engine.QuitRequested);

        // the released ad is asked to show again: nothing is shown, isLoaded is cleared
        c.ShowInterstitial();
        game.Run(2);
        Assert.False(c.isLoaded);
        Assert.False(game.Ads().Window.IsOpen);

        // scene end releases a second time, which changes nothing
        game.Click("Next");
        Assert.Equal("AdViewScene", game.Scene.Name);
        // A fourth line here would mean that the second release was reported as another window
        // event.
        Assert.Equal(3, game.Log.Lines.Count);
        Assert.Equal("", game.Errors.ToString());
    }

    /// <summary>
    /// A click needs a long enough hold and then an answered gate. The log and the list of opened
    /// links must stay unchanged until the answer, and the ad stays open afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void OnlyAHoldOnTheCardAndTheGateAnsweredLogAClickAndOpenItsHttpsLinkOnce(string controller, string placement)
    {
        _ = placement;
        using var scenes = AdTestSetup.AdScene(controller);
        using var game = StartAdScene(scenes);
        WaitShown(game);
        var window = game.Ads().Window;
        var close = AdWindow.CloseArea;

        // a quick tap, a hold let go too soon, and presses that just miss the close button (beside it, between it
        // and the card) open nothing, log nothing and close nothing
        game.Press(window.CardObject);
        // The hold the card asks for lies between this 1.5 and the 3 used further down. If that
        // time changes, both values must still fall on either side of it.
        game.Hold(window.CardObject, 1.5);
        game.Press(new Vector2(close.Right + 8, close.Centre.Y));
        game.Press(new Vector2(close.Centre.X, close.Bottom + 8));
        game.Press(new Vector2(AdWindow.CardArea.X + 4, AdWindow.CardArea.Y + 4));
        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Log.Lines);
        Assert.Empty(game.Urls.Opened);
        Assert.True(window.IsOpen);

        // held past its time, and on for a while: the grown-up gate asks, and nothing is clicked yet
        game.Hold(window.CardObject, 3);
        game.Run(1);
        Assert.True(game.Engine.Gate.IsOpen);
        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Log.Lines);
        Assert.Empty(game.Urls.Opened);

        // answered: one click, one opened link
        game.AnswerGate();
        game.Run(1);

        Assert.False(game.Engine.Gate.IsOpen);
        Assert.Equal([AdLines.Loaded, AdLines.Impression, AdLines.Clicked], game.Log.Lines);
        // The hold went on past its time, so a single link also shows that the extra time did not
        // count as further clicks.
        var link = Assert.Single(game.Urls.Opened);
        Assert.StartsWith("https://", link, StringComparison.Ordinal);
        Assert.True(window.IsOpen);
    }

    /// <summary>
    /// The automatic show leaves isLoaded true, so the first call gets past that flag and clears
    /// it, while the second finds it false. The ad already on screen stays up through both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void ShowAfterTheAutomaticShowClearsIsLoadedAndASecondPressDoesNothing(string controller, string placement)
    {
        _ = placement;
        using var scenes = AdTestSetup.AdScene(controller);
        using var game = StartAdScene(scenes);
        var c = game.Controller<InterstitialAdController>();
        WaitShown(game);

        c.ShowInterstitial();
        Assert.False(c.isLoaded);
        c.ShowInterstitial();
        // A second showing would add another impression line within these frames.
        game.Run(2);

        Assert.False(c.isLoaded);
        Assert.Same(c.interstitialAd, game.Ads().Window.Showing);
        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Log.Lines);
    }

    /// <summary>
    /// The test releases the ad itself, so the window is destroyed while didClose is still false.
    /// That adds the two last lines, which a user's close does not produce.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void AWindowDestroyedWithoutACloseLogsTwoLines(string controller, string placement)
    {
        _ = placement;
        using var scenes = AdTestSetup.AdScene(controller);
        using var game = StartAdScene(scenes);
        var c = game.Controller<InterstitialAdController>();
        WaitShown(game);

        // the window goes away without the user closing it
        game.Ads().Release(c.interstitialAd!);
        game.Run(2);

        Assert.Equal([AdLines.Loaded, AdLines.Impression, AdLines.DestroyedWithoutClose, AdLines.GameShouldResume], game.Log.Lines);
        Assert.False(c.didClose);
        Assert.False(game.Ads().Window.IsOpen);
    }

    /// <summary>
    /// The error text is appended to a fixed beginning, so an empty text leaves a line that ends in
    /// a space. That space is part of the expected string and must not be trimmed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void AFailedLoadWithAnEmptyErrorTextLogsTheLineEndingInTheBlank(string controller, string placement)
    {
        _ = placement;
        using var scenes = AdTestSetup.AdScene(controller);
        using var game = StartAdScene(scenes, new AnsweringNetwork(AdAnswer.Fail("")));
        var c = game.Controller<InterstitialAdController>();
        // One line is all a failed load logs, so WaitShown, which needs two, can't be used here.
        game.RunUntil(() => game.Log.Lines.Count == 1, "the failed-to-load line");

        game.Click("Show");
        game.Run(2);

        Assert.Equal(["Interstitial ad failed to load with error: "], game.Log.Lines);
        Assert.False(c.isLoaded);
        Assert.False(game.Ads().Window.IsOpen);
        game.Click("Next");
        // The controller was fetched before the scene changed, so its ad can still be examined
        // after the scene is gone.
        Assert.True(c.interstitialAd!.IsReleased);
    }

    /// <summary>
    /// HeldNetwork keeps the request open until Answer is called. That lets the test press Show
    /// during the wait, leave the scene, and only then deliver the outcome to an ad already
    /// released.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controllers))]
    public void BeforeTheLoadShowDoesNothingAndASceneEndDropsTheOutcome(string controller, string placement)
    {
        var network = new HeldNetwork();
        using var scenes = AdTestSetup.AdScene(controller);
        using var game = StartAdScene(scenes, network);
        var c = game.Controller<InterstitialAdController>();

        // the load was handed to another thread and the frames go on while it waits
        network.WaitAsked();
        Assert.NotEqual(Environment.CurrentManagedThreadId, network.RequestThread);
        Assert.Equal(placement, network.Request!.Value.PlacementId);
        game.Click("Show");
        Assert.False(c.isLoaded);
        Assert.False(game.Ads().Window.IsOpen);

        game.Click("Next");
        Assert.True(c.interstitialAd!.IsReleased);
        // A fill is sent and not a failure, because a late fill is the answer that could still
        // open a window over the next scene.
        network.Answer(AdAnswer.Fill(new AdCard("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 16 9'><rect width='16' height='9'/></svg>"u8.ToArray(), "https://example.org/", "test")));
        game.Run(5);

        Assert.Empty(game.Log.Lines);
        Assert.False(game.Ads().Window.IsOpen);
        Assert.Equal("", game.Errors.ToString());
    }

    /// <summary>
    /// With no stored value the prefix must come out as empty text and not null; a stored one must
    /// arrive unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("http://127.0.0.1:9/ads/", "http://127.0.0.1:9/ads/")]
    public void TheUrlPrefixIsTheStoredTextOrEmpty(string? stored, string expected)
    {
        using var scenes = AdTestSetup.AdScene(nameof(FinishAds));
        using var game = StartAdScene(scenes, urlPrefix: stored);

        Assert.Equal(expected, game.Ads().UrlPrefix);
        Assert.True(game.Ads().Initialized);
    }

    /// <summary>
    /// The failing network leaves no ad window that could take the key, so this tests the scene's
    /// own response to Escape. The dismissal test covers the key while an ad is open.
    /// </summary>
    [Fact]
    public void TheBackKeyDoesNotEndTheGameInAnAdScene()
    {
        using var scenes = AdTestSetup.AdScene(nameof(InterstitialAdScene));
        using var game = StartAdScene(scenes, new AnsweringNetwork(AdAnswer.Fail("x")));
        game.Backend.Enqueue(i => i.SetKeyDown(Key.Escape, true));
        game.Run(3);

        Assert.False(game.Engine.QuitRequested);
    }
}
