namespace ShadowMatch.Platform.Ads;

/// <summary>Stands in for a URL prefix that cannot be used: every load fails with the reason.</summary>
internal sealed class RefusedPrefixNetwork(string reason) : IAdNetwork
{
    public string Reason { get; } = reason;

    public Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel) => Task.FromResult(AdAnswer.Fail(Reason));
}
