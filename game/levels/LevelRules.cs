namespace ShadowMatch.Game.Levels;

/// <summary>What sets one level apart from another; everything else about playing a level is shared.</summary>
/// <param name="Number">1 to 18: decides the scene position, the progress key and the value written.</param>
/// <param name="Counted">Figures that must be placed to solve the level.</param>
/// <param name="StartsRecorded">Figures whose start is recorded at set-up (the others return to 0, 0).</param>
/// <param name="Scoring">Figures whose snap marks them placed and plays a success sound.</param>
/// <param name="AdShowGoesHome">The second button of the level leads home (level 1) or does nothing.</param>
public sealed record LevelRules(int Number, int[] Counted, int[] StartsRecorded, int[] Scoring, bool AdShowGoesHome = false);
