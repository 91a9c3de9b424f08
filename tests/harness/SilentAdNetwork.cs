using ShadowMatch.Platform.Ads;

namespace ShadowMatch.Tests.Harness;

/// <summary>An ad network that never answers; a released ad's load simply ends.</summary>
public sealed class SilentAdNetwork : IAdNetwork
{
    public async Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel)
    {
        await Task.Delay(Timeout.Infinite, cancel);
        return AdAnswer.Fail("");
    }
}
