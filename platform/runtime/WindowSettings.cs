namespace ShadowMatch.Platform.Runtime;

/// <summary>How the game window opens.</summary>
/// <param name="IconFiles">The window's icon as PNG files of one picture at several sizes; none: the window system's own.</param>
/// <param name="FirstSceneShowsText">
/// Whether the first scene shows text, known once the scene data is read: only then are the fonts opened while the
/// window opens (a scene without words need not load the text libraries at all). Null: not known, so they are.
/// </param>
public sealed record WindowSettings(string Title, int Width, int Height, bool Fullscreen, IReadOnlyList<string>? IconFiles = null,
    Task<bool>? FirstSceneShowsText = null);
