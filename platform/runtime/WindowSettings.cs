namespace ShadowMatch.Platform.Runtime;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings(string Title, int Width, int Height, bool Fullscreen);
