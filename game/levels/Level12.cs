namespace ShadowMatch.Game.Levels;

/// <summary>Level 12.</summary>
public sealed class Level12() : ThreeFigureLevel(12);
