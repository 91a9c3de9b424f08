/*
 * Adds a third figure by passing the number 3 to the inherited slot, drag and release members, so
 * it holds no state of its own.
 */
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>A level with figures 1 to 3.</summary>
public abstract class ThreeFigureLevel : TwoFigureLevel
{
    private protected ThreeFigureLevel(int level) : base(level)
    {
    }

    public SceneObject zubo3 { get => Slot(3).Figure!; set => Slot(3).Figure = value; }
    public SceneObject zubo3Black { get => Slot(3).Silhouette!; set => Slot(3).Silhouette = value; }

    public void DragZubo3() => Drag(3);
    public void DropZubo3() => Drop(3);
}
