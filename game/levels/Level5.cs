namespace ShadowMatch.Game.Levels;

/// <summary>Level 5.</summary>
public sealed class Level5() : ThreeFigureLevel(5);
