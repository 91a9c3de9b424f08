namespace ShadowMatch.Platform.Backends;

/// <summary>
/// A drawn line of text as a texture, <paramref name="Width"/> × <paramref name="Height"/> pixels, its centre the line's
/// centre, to be drawn <paramref name="Scale"/> times that size (1, unless it is the line at another size standing in
/// while the window is being resized).
/// </summary>
internal readonly record struct TextLine<TTexture>(TTexture Texture, int Width, int Height, float Scale = 1f)
    where TTexture : struct;
