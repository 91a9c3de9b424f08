namespace ShadowMatch.Game.Levels;

/// <summary>Level 3.</summary>
public sealed class Level3() : ThreeFigureLevel(3);
