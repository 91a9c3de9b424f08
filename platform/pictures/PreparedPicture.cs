namespace ShadowMatch.Platform.Pictures;

/// <summary>A picture of the folder cut out and ready to play: its cut-out in the cache folder and a small mask of it.</summary>
public sealed record PreparedPicture(string Source, string CutoutPath, int Width, int Height, byte[] Mask, int MaskWidth, int MaskHeight);
