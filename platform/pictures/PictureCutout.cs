using System.Runtime.InteropServices;
using ShadowMatch.Platform.Graphics;
using SkiaSharp;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// What a picture with its object's alpha becomes: trimmed to the object, a small mask for comparing silhouettes,
/// and its PNG in the cache folder (straight alpha, as every picture the engine draws).
/// </summary>
internal static class PictureCutout
{
    /// <summary>Longest side of a cut-out, in pixels (the size a picture is read and cut at).</summary>
    public const int MaxSide = 1024;

    /// <summary>Longest side of the mask kept for comparing silhouettes.</summary>
    public const int MaskSide = 128;

    /// <summary>Alpha below this counts as not part of the object when trimming.</summary>
    public const byte TrimAlpha = 8;

    /// <summary>Share of a picture's pixels that must be see-through for its own transparency to be the cut-out.</summary>
    public const double OwnTransparencyShare = 0.02;

    /// <summary>Smallest share of the picture the object may cover.</summary>
    public const double MinObjectShare = 0.002;

    /// <summary>True when enough of the picture is see-through that its own alpha already is the cut-out.</summary>
    public static bool HasOwnTransparency(RasterImage image)
    {
        var px = image.Pixels;
        long clear = 0;
        for (int i = 3; i < px.Length; i += 4)
        {
            if (px[i] < 32)
            {
                clear++;
            }
        }
        return clear >= OwnTransparencyShare * image.Width * image.Height;
    }

    /// <summary>The part of the picture that holds its object (alpha ≥ <see cref="TrimAlpha"/>), one pixel of margin kept.</summary>
    /// <exception cref="PictureRefusedException">Nothing, or next to nothing, is visible.</exception>
    public static (RasterImage Cut, int Left, int Top) Trim(RasterImage image)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        int left = w, right = -1, top = h, bottom = -1;
        long seen = 0;
        for (int y = 0; y < h; y++)
        {
            int row = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                if (px[row + (x * 4) + 3] >= TrimAlpha)
                {
                    seen++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        if (right < 0 || seen < MinObjectShare * w * h || right - left < 4 || bottom - top < 4)
        {
            throw new PictureRefusedException("could not cut out: there is no clear object in the picture");
        }
        left = Math.Max(0, left - 1);
        top = Math.Max(0, top - 1);
        right = Math.Min(w - 1, right + 1);
        bottom = Math.Min(h - 1, bottom + 1);
        int cw = right - left + 1, ch = bottom - top + 1;
        var cut = new byte[4L * cw * ch];
        for (int y = 0; y < ch; y++)
        {
            Buffer.BlockCopy(px, (((top + y) * w) + left) * 4, cut, y * cw * 4, cw * 4);
        }
        return (new RasterImage(cw, ch, cut), left, top);
    }

    /// <summary>The cut-out's alpha, averaged down to at most <see cref="MaskSide"/> on its long side.</summary>
    public static (byte[] Mask, int Width, int Height) MaskOf(RasterImage cut)
    {
        int w = cut.Width, h = cut.Height;
        float scale = Math.Min(1f, (float)MaskSide / Math.Max(w, h));
        int mw = Math.Max(1, (int)MathF.Round(w * scale)), mh = Math.Max(1, (int)MathF.Round(h * scale));
        var mask = new byte[mw * mh];
        var px = cut.Pixels;
        for (int my = 0; my < mh; my++)
        {
            int y0 = my * h / mh, y1 = Math.Max(y0 + 1, (my + 1) * h / mh);
            for (int mx = 0; mx < mw; mx++)
            {
                int x0 = mx * w / mw, x1 = Math.Max(x0 + 1, (mx + 1) * w / mw);
                long sum = 0;
                for (int y = y0; y < y1; y++)
                {
                    int row = y * w * 4;
                    for (int x = x0; x < x1; x++)
                    {
                        sum += px[row + (x * 4) + 3];
                    }
                }
                long n = (long)(y1 - y0) * (x1 - x0);
                mask[(my * mw) + mx] = (byte)((sum + (n / 2)) / n);
            }
        }
        return (mask, mw, mh);
    }

    /// <summary>Writes the cut-out as a PNG (straight alpha) through a temporary file, so a half-written file is never seen.</summary>
    public static void Save(RasterImage cut, string path)
    {
        var info = new SKImageInfo(cut.Width, cut.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(cut.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), cut.Width * 4);
            // a middling compression level: the highest costs several times as long for a few per cent
            using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 3))
                ?? throw new IOException("the cut-out could not be encoded as PNG");
            string temporary = $"{path}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
                {
                    png.SaveTo(file);
                }
                File.Move(temporary, path, overwrite: true);
            }
            finally
            {
                File.Delete(temporary);
            }
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>A cut-out PNG read back (straight alpha); null when it is missing or damaged.</summary>
    public static RasterImage? Load(string path)
    {
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png)
            {
                return null;
            }
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
            {
                return null;
            }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[4L * w * h];
            var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                return codec.GetPixels(info, pin.AddrOfPinnedObject()) == SKCodecResult.Success ? new RasterImage(w, h, pixels) : null;
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
