using ShadowMatch.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>The house network on the game's real card files.</summary>
public sealed class HouseNetworkTests
{
    private const string Placement = "418305926174033_700000000000101";
    private readonly ManualClock _clock = new();

    private HouseNetwork Network() => new(AdTestSetup.HouseCards, _clock, TimeSpan.FromMinutes(3));

    private static AdAnswer Ask(HouseNetwork network, AdFormat format) =>
        network.RequestAsync(new AdRequest(Placement, format), CancellationToken.None).GetAwaiter().GetResult();

    [Fact]
    public void ServesOneInterstitialEveryFewMinutesAndNoFillBetween()
    {
        var network = Network();

        var first = Ask(network, AdFormat.Interstitial);
        _clock.Advance(TimeSpan.FromMinutes(2));
        var capped = Ask(network, AdFormat.Interstitial);
        _clock.Advance(TimeSpan.FromMinutes(1));
        var next = Ask(network, AdFormat.Interstitial);

        Assert.NotNull(first.Card);
        Assert.Null(capped.Card);
        Assert.StartsWith("no fill", capped.Error, StringComparison.Ordinal);
        Assert.NotNull(next.Card);
        Assert.NotEqual(first.Card.Source, next.Card!.Source);
    }

    [Fact]
    public void BannersAreNotCapped()
    {
        var network = Network();

        Assert.NotNull(Ask(network, AdFormat.Interstitial).Card);
        Assert.All(Enumerable.Range(0, 3), _ => Assert.NotNull(Ask(network, AdFormat.Banner).Card));
    }

    [Fact]
    public async Task EveryHouseCardPassesTheChecksEveryServedCardMustPass()
    {
        var network = Network();
        for (int i = 0; i < 3; i++)
        {
            var card = Ask(network, AdFormat.Interstitial).Card!;
            Assert.Null(await AdCardCheck.ProblemAsync(card, 256 * 1024, TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken));
            _clock.Advance(TimeSpan.FromMinutes(3));
        }
    }

    [Fact]
    public void AMissingCardListIsAFailedLoadNamingTheFile()
    {
        using var folder = new ShadowMatch.Tests.Harness.TempFolder();
        var answer = Ask(new HouseNetwork(folder.Path, _clock, TimeSpan.FromMinutes(3)), AdFormat.Interstitial);

        Assert.Null(answer.Card);
        Assert.Contains(HouseNetwork.ListFileName, answer.Error, StringComparison.Ordinal);
    }
}
