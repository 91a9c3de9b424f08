namespace ShadowMatch.Platform.Runtime;

/// <summary>How the game window opens.</summary>
/// <param name="IconFiles">The window's icon as PNG files of one picture at several sizes; none: the window system's own.</param>
public sealed record WindowSettings(string Title, int Width, int Height, bool Fullscreen, IReadOnlyList<string>? IconFiles = null);
