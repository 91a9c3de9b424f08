/*
 * Ties figures 1 and 2 to the inherited numbered slots: the properties read and write a slot's
 * objects, the handlers pass the number on, and nothing is stored here.
 */
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Levels;

/// <summary>A level with figures 1 and 2: their scene-data fields and drag and release handlers.</summary>
public abstract class TwoFigureLevel : FigureLevel
{
    private protected TwoFigureLevel(int level) : base(level)
    {
    }

    /// <summary>
    /// The ! acts at compile time only, so an unset figure still reads as null.
    /// </summary>
    public SceneObject zubo1 { get => Slot(1).Figure!; set => Slot(1).Figure = value; }
    public SceneObject zubo2 { get => Slot(2).Figure!; set => Slot(2).Figure = value; }
    public SceneObject zubo1Black { get => Slot(1).Silhouette!; set => Slot(1).Silhouette = value; }
    public SceneObject zubo2Black { get => Slot(2).Silhouette!; set => Slot(2).Silhouette = value; }

    public void DragZubo1() => Drag(1);
    public void DragZubo2() => Drag(2);
    public void DropZubo1() => Drop(1);
    public void DropZubo2() => Drop(2);
}
