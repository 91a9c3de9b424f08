using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// A picture in high contrast: the picture (its mask filled with <paramref name="Fill"/>, or in its own colours when
/// that is null) on an outline of its own shape <paramref name="Reach"/> pixels wide, in the key's colour.
/// </summary>
internal sealed record OutlineSource(object Picture, int FigureWidth, int FigureHeight, int Reach, Rgba? Fill);
