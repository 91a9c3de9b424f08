namespace ShadowMatch.Game.Levels;

/// <summary>Level 13.</summary>
public sealed class Level13() : ThreeFigureLevel(13);
