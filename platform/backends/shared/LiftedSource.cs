namespace ShadowMatch.Platform.Backends;

/// <summary>
/// The picture of a held figure when it casts a shadow: the soft shadow (<see cref="ShadowX"/>, <see cref="ShadowY"/>
/// pixels off, blurred over <see cref="Blur"/>, <see cref="ShadowOpacity"/> dark), the glow
/// (<see cref="GlowReach"/> pixels round it) and the figure itself at <see cref="FigureWidth"/> ×
/// <see cref="FigureHeight"/>, made once into one texture so a drag still draws one picture a frame.
/// </summary>
internal sealed record LiftedSource(object Picture, int FigureWidth, int FigureHeight, int GlowReach, int ShadowX, int ShadowY, int Blur, float ShadowOpacity,
    Graphics.Rgba Shadow);
