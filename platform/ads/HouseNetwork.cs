using System.Text.Json;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The built-in network, used while the URL prefix is empty: the game's own child-safe cards, served in turn from a
/// folder on disk. At most one interstitial is served per <paramref name="interval"/>; beyond that a load fails with
/// a "no fill" error text. Banners are not capped.
/// </summary>
public sealed class HouseNetwork(string folder, TimeProvider clock, TimeSpan interval) : IAdNetwork
{
    public const string ListFileName = "cards.json";

    private readonly Lock _gate = new();
    private readonly Dictionary<AdFormat, int> _turn = [];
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
                if (_lastInterstitial is { } last && clock.GetElapsedTime(last, now) < interval)
                {
                    return AdAnswer.Fail($"no fill: the house network serves one interstitial every {Describe(interval)}");
                }
                _lastInterstitial = now;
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
