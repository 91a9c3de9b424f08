namespace ShadowMatch.Platform.Ads;

/// <summary>One event waiting for delivery on the main thread; a load outcome carries its card or error text.</summary>
internal readonly record struct QueuedAdEvent(AdEvent Kind, string? Error = null, AdCard? Card = null, int Load = 0);
