using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Where the 1920 × 1080 canvas sits in a window of any size: scaled uniformly to fit, centred, bars on the
/// sides that do not fit (letterbox). Maps the pointer back into canvas units and canvas areas to pixels.
/// </summary>
public readonly record struct CanvasView(int WindowWidth, int WindowHeight)
{
    // get-only (no `with`): the numbers below are worked out once from the size, and the pointer is mapped with
    // them every frame
    public int WindowWidth { get; } = WindowWidth;
    public int WindowHeight { get; } = WindowHeight;

    private readonly float _scale = ScaleOf(WindowWidth, WindowHeight);
    private readonly int _viewWidth = Side(Canvas.Width, WindowWidth, ScaleOf(WindowWidth, WindowHeight));
    private readonly int _viewHeight = Side(Canvas.Height, WindowHeight, ScaleOf(WindowWidth, WindowHeight));

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => _scale == 0 ? ScaleOf(0, 0) : _scale; // 0 only in a view made without a size (default)

    /// <summary>Size in pixels of the drawn canvas (the window without its bars).</summary>
    public int ViewWidth => _viewWidth == 0 ? 1 : _viewWidth;
    public int ViewHeight => _viewHeight == 0 ? 1 : _viewHeight;

    /// <summary>Top-left corner of the canvas in the window, in pixels.</summary>
    public int OffsetX => (WindowWidth - ViewWidth) / 2;
    public int OffsetY => (WindowHeight - ViewHeight) / 2;

    private static float ScaleOf(int windowWidth, int windowHeight) =>
        MathF.Max(1e-3f, MathF.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height));

    /// <summary>A side of the canvas (<paramref name="canvasSide"/> units) in pixels, at most the window's side.</summary>
    private static int Side(float canvasSide, int windowSide, float scale) =>
        Math.Clamp((int)MathF.Round(canvasSide * scale), 1, Math.Max(1, windowSide));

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
