namespace ShadowMatch.Platform.Ads;

/// <summary>What an ad network is asked for: one ad of a format for a placement.</summary>
public readonly record struct AdRequest(string PlacementId, AdFormat Format);
