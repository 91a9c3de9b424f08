using System.Text.Json;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The built-in network, used while the URL prefix is empty: the game's own child-safe cards, served in turn from a
/// folder on disk. At most one interstitial is served per <paramref name="interval"/>; beyond that a load fails with
/// a "no fill" error text. Banners are not capped.
/// <para>
/// With a <paramref name="dataFolder"/> the cap outlives the run: the time of the last interstitial is kept there in
/// <see cref="HouseCapFile.FileName"/> (by wall-clock time, which survives a restart), so quitting and starting again
/// within the interval gets no new card. A stored time more than the interval away from now, either way (a clock
/// set back, a hand-edited file), counts as long ago, as does a missing or damaged file; problems with the file are
/// reported through <paramref name="report"/>, one line each, and never fail a load. Without a data folder the cap
/// holds for the run only.
/// </para>
/// </summary>
public sealed class HouseNetwork(string folder, TimeProvider clock, TimeSpan interval, string? dataFolder, StorageReport report)
    : IAdNetwork
{
    public HouseNetwork(string folder, TimeProvider clock, TimeSpan interval, string? dataFolder = null, Action<string>? report = null)
        : this(folder, clock, interval, dataFolder, new StorageReport(report ?? (_ => { })))
    {
    }

    public const string ListFileName = "cards.json";

    /// <summary>The file in the data folder that keeps the cap across runs.</summary>
    public const string CapFileName = HouseCapFile.FileName;

    private readonly Lock _gate = new();
    private readonly Dictionary<AdFormat, int> _turn = [];
    private readonly HouseCapFile? _cap = dataFolder is null ? null : new HouseCapFile(Path.Combine(dataFolder, HouseCapFile.FileName), report);
    private long? _lastInterstitial;

    public string Folder { get; } = Path.GetFullPath(folder);

    public Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        return Task.FromResult(Serve(request));
    }

    private AdAnswer Serve(AdRequest request)
    {
        var list = Path.Combine(Folder, ListFileName);
        List<HouseCardEntry> cards;
        try
        {
            var data = JsonSerializer.Deserialize(File.ReadAllBytes(list), AdJsonContext.Default.HouseCardList);
            cards = data?.Cards ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return AdAnswer.Fail($"house cards: {list} cannot be read: {e.Message}");
        }

        string format = request.Format == AdFormat.Banner ? "banner" : "interstitial";
        var matching = cards.Where(c => c.Format == format).ToList();
        if (matching.Count == 0)
        {
            return AdAnswer.Fail($"no fill: {list} lists no {format} card");
        }

        HouseCardEntry entry;
        lock (_gate)
        {
            long now = clock.GetTimestamp();
            if (request.Format == AdFormat.Interstitial)
            {
                var wallNow = clock.GetUtcNow();
                bool capped = (_lastInterstitial is { } last && clock.GetElapsedTime(last, now) < interval)
                    || (_cap?.Read() is { } stored && (wallNow - stored).Duration() < interval);
                if (capped)
                {
                    return AdAnswer.Fail($"no fill: the house network serves one interstitial every {Describe(interval)}");
                }
                _lastInterstitial = now;
                _cap?.Write(wallNow);
            }
            int turn = _turn.GetValueOrDefault(request.Format);
            _turn[request.Format] = turn + 1;
            entry = matching[turn % matching.Count];
        }

        var picture = entry.Picture is { } name && IsPlainFileName(name) ? Path.Combine(Folder, name) : null;
        if (picture is null)
        {
            return AdAnswer.Fail($"house cards: {list}: \"{entry.Picture}\" is not a file name in {Folder}");
        }
        try
        {
            return AdAnswer.Fill(new AdCard(File.ReadAllBytes(picture), entry.Link ?? "", picture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AdAnswer.Fail($"house cards: {picture} cannot be read: {e.Message}");
        }
    }

    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && name is not ("." or "..") && !name.Contains('\\');

    private static string Describe(TimeSpan t) =>
        t.TotalMinutes >= 1 && t.TotalMinutes == Math.Floor(t.TotalMinutes) ? $"{t.TotalMinutes:0} minutes" : $"{t.TotalSeconds:0.#} seconds";
}
