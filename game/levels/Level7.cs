namespace ShadowMatch.Game.Levels;

/// <summary>Level 7.</summary>
public sealed class Level7() : ThreeFigureLevel(7);
