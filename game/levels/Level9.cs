namespace ShadowMatch.Game.Levels;

/// <summary>Level 9.</summary>
public sealed class Level9() : ThreeFigureLevel(9);
