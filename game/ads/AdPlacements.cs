namespace ShadowMatch.Game.Ads;

/// <summary>The game's placements at the ad network, fixed at build: the account number and one number per placement.</summary>
public static class AdPlacements
{
    /// <summary>The game's account at the ad network.</summary>
    public const string Account = "418305926174033";

    /// <summary>Placement A: the interstitial of <see cref="InterstitialAdScene"/>.</summary>
    public const string InterstitialA = Account + "_" + "700000000000101";

    /// <summary>Placement B: the interstitial of <see cref="FinishAds"/>.</summary>
    public const string InterstitialB = Account + "_" + "700000000000102";

    /// <summary>The banner of the ad package's banner scene "AdViewScene".</summary>
    public const string Banner = Account + "_" + "700000000000103";
}
