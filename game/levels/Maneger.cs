namespace ShadowMatch.Game.Levels;

/// <summary>Level 1 (the class name is spelled so: scene data binds it by this name).</summary>
public sealed class Maneger() : ThreeFigureLevel(1);
