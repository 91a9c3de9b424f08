namespace ShadowMatch.Game.Ads;

/// <summary>The ad scene controller of placement B.</summary>
public sealed class FinishAds() : InterstitialAdController(AdPlacements.InterstitialB);
