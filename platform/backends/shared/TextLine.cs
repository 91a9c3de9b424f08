namespace ShadowMatch.Platform.Backends;

/// <summary>A drawn line of text as a texture, <paramref name="Width"/> × <paramref name="Height"/> pixels, its centre the line's centre.</summary>
internal readonly record struct TextLine<TTexture>(TTexture Texture, int Width, int Height)
    where TTexture : struct;
