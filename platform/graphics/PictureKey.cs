namespace ShadowMatch.Platform.Graphics;

/// <summary>What identifies one rasterisation: the picture file, the size drawn on screen and the silhouette colour.</summary>
public readonly record struct PictureKey(string Path, int Width, int Height, Rgba? Tint);
