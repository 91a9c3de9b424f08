using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>One figure of a level: the picture the child drags, its silhouette, its recorded start and whether it is placed.</summary>
internal sealed class FigureSlot
{
    public SceneObject? Figure;
    public SceneObject? Silhouette;

    /// <summary>x and y of the figure at set-up; (0, 0) until recorded.</summary>
    public Vector2 Start;

    public bool Placed;
}
