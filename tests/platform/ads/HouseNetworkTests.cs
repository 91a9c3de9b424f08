/*
 * Exercises HouseNetwork through Ask, which blocks on one request at a time, while a ManualClock
 * crosses the three-minute interstitial cap only when a test calls Advance. Network builds an
 * instance without a data folder; Run builds one with a folder and a report callback, so a second
 * Run on the same folder plays the part of a restart. xUnit makes a new instance of the class for
 * each test case, so the clock and the report list start fresh. The cases cover the cap in memory,
 * the cap kept in a file, and files that are damaged or cannot be written.
 */
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>The house network on the game's real card files.</summary>
public sealed class HouseNetworkTests
{
    private const string Placement = "418305926174033_700000000000101";
    /// <summary>
    /// Shared by the networks a test builds, so time carries on across a simulated restart.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly List<string> _reports = [];

    private HouseNetwork Network() => new(AdTestSetup.HouseCards, _clock, TimeSpan.FromMinutes(3));

    /// <summary>The house network of one run of the game on <paramref name="data"/> (a restart makes a new one).</summary>
    private HouseNetwork Run(string data) => new(AdTestSetup.HouseCards, _clock, TimeSpan.FromMinutes(3), data, _reports.Add);

    /// <summary>
    /// Blocking here finishes each request before the test moves the clock, and an exception from
    /// the network fails the test directly.
    /// </summary>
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
        // Three minutes after the served ad but only one after the refused one, so a refusal must
        // not restart the wait, and exactly three minutes is already enough.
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
        // The interstitial has just started the cap and the clock stands still, so banners served
        // here show that the cap does not reach them.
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
            // Moving on by the whole cap keeps the next round from getting no fill, which would
            // leave Card null.
            _clock.Advance(TimeSpan.FromMinutes(3));
        }
    }

    [Fact]
    public void AMissingCardListIsAFailedLoadNamingTheFile()
    {
        using var folder = new TempFolder();
        // The folder is empty, so there is no list to read; the failure has to come back as an
        // answer, since an exception would escape from Ask.
        var answer = Ask(new HouseNetwork(folder.Path, _clock, TimeSpan.FromMinutes(3)), AdFormat.Interstitial);

        Assert.Null(answer.Card);
        Assert.Contains(HouseNetwork.ListFileName, answer.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCapHoldsAcrossRestartsOnOneDataFolder()
    {
        using var data = new TempFolder();

        var first = Ask(Run(data.Path), AdFormat.Interstitial);
        _clock.Advance(TimeSpan.FromMinutes(2));
        // This is a new instance with empty memory, so only the file in the data folder can tell
        // it that an ad ran two minutes ago.
        var afterRestart = Ask(Run(data.Path), AdFormat.Interstitial);
        _clock.Advance(TimeSpan.FromMinutes(1));
        var later = Ask(Run(data.Path), AdFormat.Interstitial);

        Assert.NotNull(first.Card);
        Assert.Null(afterRestart.Card);
        Assert.StartsWith("no fill", afterRestart.Error, StringComparison.Ordinal);
        Assert.NotNull(later.Card);
        // the file alone, nothing left over from writing it, nothing reported
        Assert.Equal([HouseNetwork.CapFileName], data.FileNames());
        Assert.Empty(_reports);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("\0\0\0\0\0\0\0\0", true)]
    [InlineData("{ \"lastInterstitial\": \"0001-01-02T00:0", true)]
    [InlineData("{ \"lastInterstitial\": 5 }", true)]
    [InlineData("[\"0001-01-02T00:00:00+00:00\"]", true)]
    [InlineData("{ \"lastInterstitial\": \"soon\" }", true)]
    // a time far from now either way (a clock set back, a hand-edited year) is as good as long ago
    [InlineData("{ \"lastInterstitial\": \"2999-01-01T00:00:00+00:00\" }", false)]
    public void ADamagedCapFileCountsAsLongAgoAndIsWrittenAfresh(string content, bool reported)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(HouseNetwork.CapFileName), content);

        var served = Ask(Run(data.Path), AdFormat.Interstitial);
        _clock.Advance(TimeSpan.FromMinutes(1));
        // A new instance can refuse one minute later only if the first one replaced the bad
        // content with a time that reads back.
        var afterRestart = Ask(Run(data.Path), AdFormat.Interstitial);

        Assert.NotNull(served.Card);
        Assert.Null(afterRestart.Card);
        Assert.StartsWith("no fill", afterRestart.Error, StringComparison.Ordinal);
        if (reported)
        {
            // Two networks share the list, so a single report also shows that the second one found
            // nothing wrong with the rewritten file.
            Assert.Contains(HouseNetwork.CapFileName, Assert.Single(_reports), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(_reports);
        }
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenStillServesAndCapsTheRun()
    {
        using var data = new TempFolder();
        // a file where the folder should be: nothing can be made inside it
        string notAFolder = data.File("not-a-folder");
        File.WriteAllText(notAFolder, "");
        var network = Run(notAFolder);

        var first = Ask(network, AdFormat.Interstitial);
        // The clock has not moved and nothing could be saved, so this refusal must come from what
        // the instance remembers.
        var capped = Ask(network, AdFormat.Interstitial);

        Assert.NotNull(first.Card);
        Assert.StartsWith("no fill", capped.Error, StringComparison.Ordinal);
        Assert.Contains("could not save", Assert.Single(_reports), StringComparison.Ordinal);
    }

    [Fact]
    public void AReadOnlyDataFolderIsReportedOnceThoughEveryTryUsesANewTemporaryFile()
    {
        using var data = new TempFolder();
        // Using declarations unwind in reverse, so this is disposed before the folder it was made
        // on.
        using var readOnly = ShadowMatch.Tests.Platform.Storage.ReadOnlyFolder.Make(data.Path);
        var network = Run(data.Path);

        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(Ask(network, AdFormat.Interstitial).Card);
            // Four minutes is past the cap, so each of the three rounds serves an ad and has a new
            // time to save, yet one report is expected.
            _clock.Advance(TimeSpan.FromMinutes(4));
        }

        Assert.Contains("could not save", Assert.Single(_reports), StringComparison.Ordinal);
    }
}
