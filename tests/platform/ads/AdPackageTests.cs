/*
 * Runs the ad package inside a started game whose "Host" scene holds one object, "Slot", that each
 * test's ad attaches to. A test may first swap in a network of its own, then creates an ad through
 * Prepared, loads it and runs frames until callbacks have written into _events, which the
 * assertions compare. xUnit builds a new instance for every test case, so the game is new and both
 * lists start empty each time.
 */
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>The ad package's own promises, driven from a test scene with callbacks of the test's own.</summary>
public sealed class AdPackageTests : IDisposable
{
    private const string Placement = "418305926174033_700000000000101";
    private static readonly AdCard s_card = new(
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 16 9"><rect width="16" height="9" fill="#ef476f"/></svg>"""u8.ToArray(),
        "https://example.org/", "test card");

    private readonly SceneFixture _scenes = new SceneFixture()
        .Add("Host", """[ { "name": "Slot", "position": [960, 960, 0], "size": [1280, 160] } ]""")
        .Add("Other");

    private readonly GameHarness _game;
    private readonly List<string> _events = [];
    private readonly List<int> _threads = [];

    public AdPackageTests() => _game = GameHarness.Start(_scenes.Load(), "Host", ads: AdTestSetup.Options());

    public void Dispose()
    {
        // The game goes first because it was started from the scenes the fixture holds.
        _game.Dispose();
        _scenes.Dispose();
    }

    private AdPackage Ads => _game.Ads();

    /// <summary>
    /// Callbacks are set before the caller loads the ad, so the first outcome already finds them.
    /// FailedToLoad is left out of the loop because its callback takes the error text, while the
    /// other kinds take nothing and are recorded by name.
    /// </summary>
    private T Prepared<T>(T ad) where T : AdUnit
    {
        Ads.Attach(ad, _game.Object("Slot"));
        foreach (var kind in Enum.GetValues<AdEvent>().Where(k => k != AdEvent.FailedToLoad))
        {
            Ads.SetCallback(ad, kind, () => Record(kind.ToString()));
        }
        Ads.SetCallback(ad, AdEvent.FailedToLoad, (string error) => Record($"FailedToLoad: {error}"));
        return ad;
    }

    private void Record(string what)
    {
        _events.Add(what);
        _threads.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void CallbacksComeOneAtATimeOnTheMainThreadDuringFramesOnly()
    {
        Ads.UseNetwork(new AnsweringNetwork(AdAnswer.Fill(s_card)));
        var ad = Prepared(Ads.CreateInterstitial(Placement));

        Ads.Load(ad);
        // the worker has queued the outcome; still nothing arrives outside a frame
        Assert.True(SpinWait.SpinUntil(() => ad.Pending == 1, TimeSpan.FromSeconds(30)));
        Assert.Empty(_events);

        _game.RunUntil(() => _events.Count > 0, "the loaded callback");
        Assert.Equal(["Loaded"], _events);
        Assert.True(Ads.Show(ad));
        _game.Run(2);

        Assert.Equal(["Loaded", "Impression"], _events);
        // The test thread runs the frames itself, so its own id is the one every callback must
        // carry.
        Assert.All(_threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void AReleasedAdIsNeverShownAndASecondReleaseChangesNothing()
    {
        Ads.UseNetwork(new AnsweringNetwork(AdAnswer.Fill(s_card)));
        var ad = Prepared(Ads.CreateInterstitial(Placement));
        Ads.Load(ad);
        _game.RunUntil(() => ad.IsLoaded, "the load");

        Ads.Release(ad);
        Ads.Release(ad);
        _game.Run(3);

        Assert.False(Ads.Show(ad));
        Assert.False(Ads.Window.IsOpen);
        Assert.Equal(["Loaded"], _events);
    }

    [Fact]
    public void EventsForAnObjectWhoseSceneHasEndedAreDropped()
    {
        var network = new HeldNetwork();
        Ads.UseNetwork(network);
        var ad = Prepared(Ads.CreateInterstitial(Placement));
        Ads.Load(ad);
        // The request has to be in flight before the scene changes, or the test would not cover an
        // answer arriving for a vanished object.
        network.WaitAsked();

        _game.Engine.LoadScene("Other");
        _game.Run(1);
        network.Answer(AdAnswer.Fill(s_card));
        _game.Run(5);

        Assert.Empty(_events);
        Assert.Equal(0, ad.Pending);
    }

    /// <summary>
    /// The Placement constant is 15 digits, an underscore and 15 digits. The cases break that shape
    /// with a hyphen, with 14 and 16 digits around the underscore (the total length stays 31), with
    /// only 14 digits at the end, and with no text at all.
    /// </summary>
    [Theory]
    [InlineData("418305926174033-700000000000101")]
    [InlineData("41830592617403_3700000000000101")]
    [InlineData("418305926174033_70000000000010")]
    [InlineData("")]
    public void AMalformedPlacementIdentifierIsAFailedLoadNamingIt(string placement)
    {
        var ad = Prepared(Ads.CreateInterstitial(placement));
        Ads.Load(ad);
        _game.RunUntil(() => _events.Count > 0, "the failed-to-load callback");

        var e = Assert.Single(_events);
        Assert.StartsWith($"FailedToLoad: \"{placement}\" is not a placement identifier", e, StringComparison.Ordinal);
    }

    [Fact]
    public void AnErrorTextWithLineBreaksArrivesAsOneLine()
    {
        Ads.UseNetwork(new AnsweringNetwork(AdAnswer.Fail("first\nsecond\r\nthird")));
        var ad = Prepared(Ads.CreateInterstitial(Placement));
        Ads.Load(ad);
        _game.RunUntil(() => _events.Count > 0, "the failed-to-load callback");

        // Each line-break character becomes one space, so \n gives one and \r\n gives two.
        Assert.Equal(["FailedToLoad: first second  third"], _events);
    }

    [Fact]
    public void ALoadedBannerBecomesThePictureOfItsObject()
    {
        var ad = Prepared(Ads.CreateBanner(Placement));
        Ads.Load(ad);
        _game.RunUntil(() => _events.Count > 0, "the banner");

        Assert.Equal(["Loaded"], _events);
        Assert.Equal(ad.Card!.Picture, _game.Object("Slot").PictureData);
        // Loading alone has put the banner on its object; Show returns false although the ad is
        // loaded.
        Assert.False(Ads.Show(ad));
    }
}
