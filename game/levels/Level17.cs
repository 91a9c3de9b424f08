namespace ShadowMatch.Game.Levels;

/// <summary>Level 17.</summary>
public sealed class Level17() : ThreeFigureLevel(17);
