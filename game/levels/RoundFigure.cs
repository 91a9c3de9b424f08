using System.Numerics;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// One figure of a round: its picture (the full path of the file; the silhouette is the same picture drawn as a flat
/// dark mask), where the figure starts, where its silhouette stands, and the size both are drawn at, in canvas units.
/// </summary>
public sealed record RoundFigure(string PicturePath, Vector2 Start, Vector2 Silhouette, float Width, float Height);
