using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Where the 1920 × 1080 canvas sits in a window of any size: scaled uniformly to fit, centred, bars on the
/// sides that do not fit (letterbox). Maps the pointer back into canvas units and canvas areas to pixels.
/// </summary>
public readonly record struct CanvasView(int WindowWidth, int WindowHeight)
{
    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => MathF.Max(1e-3f, MathF.Min(WindowWidth / Canvas.Width, WindowHeight / Canvas.Height));

    /// <summary>Size in pixels of the drawn canvas (the window without its bars).</summary>
    public int ViewWidth => Math.Clamp((int)MathF.Round(Canvas.Width * Scale), 1, Math.Max(1, WindowWidth));
    public int ViewHeight => Math.Clamp((int)MathF.Round(Canvas.Height * Scale), 1, Math.Max(1, WindowHeight));

    /// <summary>Top-left corner of the canvas in the window, in pixels.</summary>
    public int OffsetX => (WindowWidth - ViewWidth) / 2;
    public int OffsetY => (WindowHeight - ViewHeight) / 2;

    /// <summary>A window pixel position in canvas units (outside 0..1920 × 0..1080 over the bars).</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + (canvas.X * Scale), OffsetY + (canvas.Y * Scale));

    /// <summary>Pixels for a length in canvas units, at least one.</summary>
    public int Pixels(float canvasUnits) => Math.Max(1, (int)MathF.Round(canvasUnits * Scale));

    /// <summary>The canvas area in view pixels (origin at the canvas corner), grown to whole pixels and clipped to the view.</summary>
    public (int X, int Y, int Width, int Height) ToViewPixels(CanvasRect rect)
    {
        int x0 = Math.Clamp((int)MathF.Floor(rect.X * Scale) - 1, 0, ViewWidth);
        int y0 = Math.Clamp((int)MathF.Floor(rect.Y * Scale) - 1, 0, ViewHeight);
        int x1 = Math.Clamp((int)MathF.Ceiling(rect.Right * Scale) + 1, 0, ViewWidth);
        int y1 = Math.Clamp((int)MathF.Ceiling(rect.Bottom * Scale) + 1, 0, ViewHeight);
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
