namespace ShadowMatch.Game.Levels;

/// <summary>Level 18.</summary>
public sealed class Level18() : ThreeFigureLevel(18);
