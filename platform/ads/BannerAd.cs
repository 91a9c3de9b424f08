namespace ShadowMatch.Platform.Ads;

/// <summary>A strip ad: once loaded, its picture is drawn in the scene object it is attached to.</summary>
public sealed class BannerAd : AdUnit
{
    internal BannerAd(string placementId)
        : base(placementId, AdFormat.Banner)
    {
    }
}
