/*
 * Plays the real scenes frame by frame through GameHarness and follows the ads by the lines they
 * log, the controllers' state and the stored preferences. A shown interstitial logs that it
 * loaded, then its impression, then its closing, and tests wait on the number of lines because the
 * answer takes an unknown number of frames. The settings tests type into the backend, run a frame
 * so the text arrives, and then compare the field with what was saved.
 */
using ShadowMatch.Game.Ads;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Game.Ads;

/// <summary>The game's real scenes with the real house cards: the home ad, the win-scene ad, the banner and settings scenes.</summary>
public sealed class AdScenesInGameTests
{
    /// <summary>
    /// Ends in a slash, so further typing simply extends it and the text the tests expect can be
    /// built by appending.
    /// </summary>
    private const string LocalServer = "http://127.0.0.1:9/ads/";

    /// <summary>
    /// Counts from an empty log, so it suits only the first ad of a game. The extra frame runs
    /// before a test goes on to press the close button.
    /// </summary>
    private static void WaitShown(GameHarness game)
    {
        game.RunUntil(() => game.Log.Lines.Count >= 2, "the loaded and impression lines");
        game.Run(1);
    }

    [Fact]
    public void HomeShowsAHouseInterstitialAndAWinSoonAfterGetsNoFill()
    {
        using var game = GameHarness.Start(ads: AdTestSetup.Options());
        WaitShown(game);
        Assert.Equal(AdPlacements.InterstitialA, game.Controller<InterstitialAdScene>().interstitialAd!.PlacementId);
        game.Press(game.Ads().Window.CloseObject);

        game.Engine.LoadScene("Paus");
        game.Run(1);
        // Three lines come from the home ad, loaded, impression and closed, so the fourth is the
        // win scene's answer.
        game.RunUntil(() => game.Log.Lines.Count >= 4, "the failed-to-load line of the win scene");

        // The two scenes ask for different placements, yet the second gets no fill: the pause
        // after a shown card holds across both.
        Assert.Equal(AdPlacements.InterstitialB, game.Controller<FinishAds>().interstitialAd!.PlacementId);
        Assert.Equal(AdLines.Loaded, game.Log.Lines[0]);
        Assert.Equal(AdLines.DidClose, game.Log.Lines[2]);
        Assert.StartsWith(AdLines.FailedToLoad + "no fill", game.Log.Lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void TheGrownUpsReachTheBannerSceneFromTheirCornerAndGoBack()
    {
        using var game = GameHarness.Start(ads: AdTestSetup.Options());
        WaitShown(game);
        game.Press(game.Ads().Window.CloseObject);
        Assert.Null(game.Scene.Find("AdView")); // nothing on the child's home screen leads to it

        game.HoldThroughGate("Grown-ups");
        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
        // Taken before the click, so the comparison below sees only what the way to the banner
        // scene adds.
        int logged = game.Log.Lines.Count;
        game.Click("Ad Test Page");
        Assert.Equal("AdViewScene", game.Scene.Name);
        Assert.Equal(logged, game.Log.Lines.Count); // the corner asks for no ad on the way

        game.RunUntil(() => game.Object("Banner").PictureData is not null, "the banner");
        Assert.Equal("Banner loaded.", game.Object("Status").Text);
        game.Click("Home");
        Assert.Equal("Home", game.Scene.Name);
    }

    [Fact]
    public void TheSettingsSceneChangesAndClearsTheUrlPrefix()
    {
        using var game = GameHarness.Start("AdViewScene");
        game.Hold("Settings");
        Assert.Equal("AdSettings", game.Scene.Name);
        Assert.Equal("Ad server: none, the game's own cards are shown", game.Object("Current").Text);

        // Five wrong characters are erased by five backspaces, then the address is typed with one
        // letter too many, which the last backspace removes.
        game.Backend.Type("ftp:/\b\b\b\b\bhttp://127.0.0.1:9/ads/x\b");
        game.Run();
        // The trailing underscore is shown while the field is being typed in; it is not part of
        // the text, as the saved value below proves.
        Assert.Equal(LocalServer + "_", game.Object("Entry").Text);
        game.Click("Save");
        Assert.Equal(LocalServer, game.Prefs.GetString(AdDemoScene.UrlPrefixKey, ""));
        Assert.Equal($"Ad server: {LocalServer}", game.Object("Current").Text);

        // an address that is not http or https is not stored
        game.Backend.Type(new string('\b', 40) + "file:///etc/passwd");
        // Forty backspaces outnumber the 23 characters in the field, so the surplus falls on an
        // empty field and only the file address remains.
        game.Run();
        game.Click("Save");
        // The refused address leaves the earlier one in place instead of clearing it.
        Assert.Equal(LocalServer, game.Prefs.GetString(AdDemoScene.UrlPrefixKey, ""));

        game.Click("Clear");
        // Clearing removes the key altogether, which differs from storing an empty text.
        Assert.False(game.Prefs.HasKey(AdDemoScene.UrlPrefixKey));
        game.Click("Back");
        Assert.Equal("AdViewScene", game.Scene.Name);
    }

    [Fact]
    public void AfterARestartWithinThreeMinutesHomeGetsNoFillAndAfterThemACardAgain()
    {
        // One folder and one clock outlive all three games, so what a later game knows of an
        // earlier card can only come from disk.
        using var data = new TempFolder();
        var clock = new ManualClock();
        var lines = new List<IReadOnlyList<string>>();
        // The games start at 0, 2.5 and 3 minutes. The last gets a card exactly three minutes
        // after the first, though only half a minute after the refusal, so a refused request does
        // not start the wait again.
        foreach (var wait in new[] { TimeSpan.Zero, TimeSpan.FromMinutes(2.5), TimeSpan.FromMinutes(0.5) })
        {
            clock.Advance(wait);
            // Disposed at the end of each round, so a game has closed before the next opens the
            // same folder.
            using var game = GameHarness.Start(ads: AdTestSetup.Options(clock, dataFolder: data.Path));
            game.RunUntil(() => game.Log.Lines.Count >= 1, "the outcome of the home ad");
            lines.Add([.. game.Log.Lines]);
        }

        Assert.Equal(AdLines.Loaded, lines[0][0]);
        Assert.StartsWith(AdLines.FailedToLoad + "no fill", lines[1][0], StringComparison.Ordinal);
        Assert.Equal(AdLines.Loaded, lines[2][0]);
    }

    [Fact]
    public void EscapeWhileTypingLeavesTheFieldAndKeepsWhatWasSavedAndEscapeOutsideItEndsTheGame()
    {
        using var game = GameHarness.Start("AdSettings");
        var settings = game.Controller<AdSettingsDemo>();
        game.Backend.Type(LocalServer);
        game.Run();
        game.Click("Save");
        Assert.False(settings.Typing);

        // Typing after a save enters the field again and adds to the saved text instead of
        // replacing it.
        game.Backend.Type("changed/");
        game.Run();
        Assert.True(settings.Typing);
        Assert.Equal(LocalServer + "changed/_", game.Object("Entry").Text);

        // held for a while: the press that leaves the field does not go on to end the game
        game.Backend.Key(Key.Escape);
        game.Backend.Idle(30);
        game.Backend.KeyUp(Key.Escape);
        game.Run(2);

        Assert.False(game.Engine.QuitRequested);
        Assert.False(settings.Typing);
        // Leaving the field drops the unsaved ending and shows the stored address again, without
        // the typing mark.
        Assert.Equal(LocalServer, game.Object("Entry").Text);
        Assert.Equal(LocalServer, game.Prefs.GetString(AdDemoScene.UrlPrefixKey, ""));
        Assert.Equal("AdSettings", game.Scene.Name);

        // out of the field the back key ends the game, as in the banner scene
        game.Backend.Key(Key.Escape);
        game.Run();
        Assert.True(game.Engine.QuitRequested);
        // Reads the preferences afresh from disk, which shows that the address was written out and
        // not merely kept in memory.
        using var onDisk = game.ReopenPrefs();
        Assert.Equal(LocalServer, onDisk.GetString(AdDemoScene.UrlPrefixKey, ""));
    }

    [Fact]
    public void TheBackKeyEndsTheGameInTheBannerScene()
    {
        using var game = GameHarness.Start("AdViewScene");
        // Two frames without a key show that the scene does not ask to quit by itself, so the
        // request below is due to Escape.
        game.Run(2);
        Assert.False(game.Engine.QuitRequested);

        game.Backend.Key(Key.Escape);
        game.Run();

        Assert.True(game.Engine.QuitRequested);
    }
}
