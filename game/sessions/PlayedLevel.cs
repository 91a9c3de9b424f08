namespace ShadowMatch.Game.Sessions;

/// <summary>One level as a child played it: when it began, whether it was solved, how long it took and how many figures went back home.</summary>
/// <param name="StartedUtc">When the level was first shown, in UTC.</param>
/// <param name="Seconds">From the level's start to its solving, or to leaving it.</param>
/// <param name="Misses">Releases that sent a figure back to its start.</param>
public sealed record PlayedLevel(DateTime StartedUtc, int Level, bool Solved, double Seconds, int Misses, PlaySettings Settings);
