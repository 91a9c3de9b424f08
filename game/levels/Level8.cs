namespace ShadowMatch.Game.Levels;

/// <summary>Level 8.</summary>
public sealed class Level8() : ThreeFigureLevel(8);
