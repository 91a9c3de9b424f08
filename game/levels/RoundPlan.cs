namespace ShadowMatch.Game.Levels;

/// <summary>
/// What a round made of data alone plays: its name (which the settings keep it as done under) and its figures. A
/// scene file is one way to make it (its figure and silhouette objects, read by <see cref="PictureRound"/> at
/// set-up); a round generated at run time is another (<see cref="PictureRound.Play"/>).
/// </summary>
public sealed record RoundPlan(string Name, IReadOnlyList<RoundFigure> Figures);
