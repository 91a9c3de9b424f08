namespace ShadowMatch.Game.Levels;

/// <summary>Level 2: two figures.</summary>
public sealed class Level2() : TwoFigureLevel(2);
