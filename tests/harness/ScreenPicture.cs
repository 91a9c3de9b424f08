using System.Numerics;
using ShadowMatch.Platform.Backends;
using SkiaSharp;

namespace ShadowMatch.Tests.Harness;

/// <summary>A screenshot of the real window, read back for comparing: which canvas areas differ between two of them.</summary>
public sealed class ScreenPicture
{
    private readonly SKBitmap _bitmap;

    private ScreenPicture(SKBitmap bitmap) => _bitmap = bitmap;

    public static ScreenPicture Load(string path) =>
        new(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture"));

    /// <summary>
    /// Where the two differ, in canvas units of a window at <paramref name="window"/> (its screen position and size):
    /// the number of differing pixels and their centre, leaving out <paramref name="ignore"/> (canvas rectangles).
    /// </summary>
    public (int Count, Vector2 Centre) Difference(ScreenPicture other, (int X, int Y, int Width, int Height) window, params (Vector2 Centre, float Half)[] ignore)
    {
        var view = new CanvasView(window.Width, window.Height);
        long count = 0;
        double sx = 0, sy = 0;
        for (int y = window.Y; y < window.Y + window.Height; y += 2)
        {
            for (int x = window.X; x < window.X + window.Width; x += 2)
            {
                var a = _bitmap.GetPixel(x, y);
                var b = other._bitmap.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 40)
                {
                    continue;
                }
                var c = view.ToCanvas(new Vector2(x - window.X, y - window.Y));
                if (ignore.Any(r => Math.Abs(c.X - r.Centre.X) < r.Half && Math.Abs(c.Y - r.Centre.Y) < r.Half))
                {
                    continue;
                }
                count++;
                sx += c.X;
                sy += c.Y;
            }
        }
        return ((int)count, count == 0 ? default : new Vector2((float)(sx / count), (float)(sy / count)));
    }

    /// <summary>The colour on screen at a canvas point of a window at <paramref name="window"/> (its screen position and size).</summary>
    public (byte R, byte G, byte B) ColourAt((int X, int Y, int Width, int Height) window, Vector2 canvas)
    {
        var view = new CanvasView(window.Width, window.Height);
        var p = view.ToWindow(canvas);
        var c = _bitmap.GetPixel(window.X + (int)MathF.Round(p.X), window.Y + (int)MathF.Round(p.Y));
        return (c.Red, c.Green, c.Blue);
    }
}
