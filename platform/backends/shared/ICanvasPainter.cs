using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>What a window backend's scene drawing offers <see cref="FrameChanges"/>: pictures asked for, objects whose pictures arrived, one area redrawn.</summary>
internal interface ICanvasPainter
{
    /// <summary>Starts rasterising every picture of the scene (and the glow of every figure that can be picked up).</summary>
    void Prepare(Scene scene);

    /// <summary>Marks the objects that show one of <paramref name="ready"/> as changed, so the new texture is drawn.</summary>
    void MarkReady(Scene scene, IReadOnlyList<TextureKey> ready, SceneObject? held);

    /// <summary>Redraws one canvas area (in canvas units) into the bound target; returns the pixels it covered.</summary>
    (int X, int Y, int Width, int Height) DrawArea(CanvasRect area, Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays);
}
