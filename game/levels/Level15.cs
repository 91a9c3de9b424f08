namespace ShadowMatch.Game.Levels;

/// <summary>Level 15.</summary>
public sealed class Level15() : ThreeFigureLevel(15);
