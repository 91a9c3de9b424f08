namespace ShadowMatch.Platform.Ads;

/// <summary>A full-screen ad: loaded once, shown at most once over the scene.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(string placementId)
        : base(placementId, AdFormat.Interstitial)
    {
    }

    /// <summary>Its window has been opened (it is shown, or was).</summary>
    public bool WasShown { get; internal set; }
}
