namespace ShadowMatch.Game.Levels;

/// <summary>Level 11.</summary>
public sealed class Level11() : ThreeFigureLevel(11);
