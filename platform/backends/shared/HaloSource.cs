namespace ShadowMatch.Platform.Backends;

/// <summary>
/// The picture of a held figure: its outline grown and filled with the glow colour, the figure itself drawn on top,
/// made once into one texture so a drag costs one picture per frame instead of two.
/// </summary>
internal sealed record HaloSource(object Picture, int FigureWidth, int FigureHeight);
