using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>
/// One figure of a level or round: the picture the child drags, its silhouette, its recorded start and whether it is
/// placed, with the rule a release is judged by.
/// </summary>
internal sealed class FigureSlot
{
    public SceneObject? Figure;
    public SceneObject? Silhouette;

    /// <summary>x and y of the figure at set-up; (0, 0) until recorded.</summary>
    public Vector2 Start;

    public bool Placed;

    /// <summary>The figure's own position point jumps to <paramref name="pointer"/>, z included (the pointer's z is 0).</summary>
    public void Drag(Position pointer) => Figure!.Position = pointer;

    /// <summary>
    /// A release: strictly closer than <see cref="FigureLevel.SnapRadius"/> to the silhouette (the full distance, z
    /// included) puts the figure exactly on it and answers true; any other release sends it back to its start (z 0).
    /// </summary>
    public bool Release()
    {
        var figure = Figure!;
        var silhouette = Silhouette!;
        if (Position.Distance(figure.Position, silhouette.Position) < FigureLevel.SnapRadius)
        {
            figure.Position = silhouette.Position;
            return true;
        }
        figure.Position = Position.FromXY(Start);
        return false;
    }
}
