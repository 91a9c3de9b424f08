namespace ShadowMatch.Game.Ads;

/// <summary>The ad scene controller of placement A.</summary>
public sealed class InterstitialAdScene() : InterstitialAdController(AdPlacements.InterstitialA);
