using System.Numerics;

namespace ShadowMatch.Game.Pictures;

/// <summary>Where one figure of a round starts and where its silhouette waits, both squares of <see cref="Size"/> canvas units.</summary>
public readonly record struct FigurePlace(Vector2 Figure, Vector2 Silhouette, float Size);
