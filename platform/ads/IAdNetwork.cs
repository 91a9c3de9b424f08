namespace ShadowMatch.Platform.Ads;

/// <summary>Where ads come from. Called off the main thread; may take as long as it needs and must honour the token.</summary>
public interface IAdNetwork
{
    /// <summary>One ad for the request, or a failed answer whose error text says what went wrong.</summary>
    Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel);
}
