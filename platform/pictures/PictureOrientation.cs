using ShadowMatch.Platform.Graphics;
using SkiaSharp;

namespace ShadowMatch.Platform.Pictures;

/// <summary>Turns decoded pixels the way the photo's own orientation data says it is to be shown.</summary>
internal static class PictureOrientation
{
    /// <summary>True when the picture is shown turned a quarter, so its shown width is its stored height.</summary>
    public static bool SwapsSides(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>The picture as shown. The origin names where the stored picture's first row and column belong.</summary>
    public static RasterImage Apply(RasterImage stored, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or 0)
        {
            return stored;
        }
        int w = stored.Width, h = stored.Height;
        bool swap = SwapsSides(origin);
        int ow = swap ? h : w, oh = swap ? w : h;
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(stored.Pixels.AsSpan());
        var pixels = new byte[4L * ow * oh];
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                (int dx, int dy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (h - 1 - y, x),
                    SKEncodedOrigin.RightBottom => (h - 1 - y, w - 1 - x),
                    SKEncodedOrigin.LeftBottom => (y, w - 1 - x),
                    _ => (x, y),
                };
                dst[(dy * ow) + dx] = src[(y * w) + x];
            }
        }
        return new RasterImage(ow, oh, pixels);
    }
}
