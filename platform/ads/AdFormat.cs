namespace ShadowMatch.Platform.Ads;

/// <summary>How an ad is shown: full-screen over the scene, or as a strip inside a scene.</summary>
public enum AdFormat
{
    Interstitial,
    Banner,
}
