namespace ShadowMatch.Game.Levels;

/// <summary>Level 14.</summary>
public sealed class Level14() : ThreeFigureLevel(14);
