namespace ShadowMatch.Platform.Backends;

/// <summary>
/// The soft shadow of a lifted figure: its outline at <see cref="FigureWidth"/> × <see cref="FigureHeight"/> pixels,
/// filled with the shadow colour and blurred over <see cref="Blur"/> pixels, made once into one texture.
/// </summary>
internal sealed record ShadowSource(object Picture, int FigureWidth, int FigureHeight, int Blur);
