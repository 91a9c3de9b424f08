using ShadowMatch.Platform.Ads;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>An ad network that answers at once, always the same.</summary>
public sealed class AnsweringNetwork(AdAnswer answer) : IAdNetwork
{
    public Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel) => Task.FromResult(answer);
}
