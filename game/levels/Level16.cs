namespace ShadowMatch.Game.Levels;

/// <summary>Level 16.</summary>
public sealed class Level16() : ThreeFigureLevel(16);
