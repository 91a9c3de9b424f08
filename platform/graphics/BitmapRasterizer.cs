using System.Runtime.InteropServices;
using SkiaSharp;

namespace ShadowMatch.Platform.Graphics;

/// <summary>
/// Draws a PNG, JPEG or WebP picture file into an RGBA image at the size it appears on screen, the way
/// <see cref="SvgRasterizer"/> draws an SVG: scaled uniformly to fit and centred, straight alpha, turned upright as
/// the file's own orientation says; with a tint, its alpha mask filled with that one colour.
/// </summary>
public static class BitmapRasterizer
{
    /// <summary>Files larger than this are not read (a picture shown in a scene is never near it).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Pictures with more pixels than this are not decoded.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly string[] s_extensions = [".png", ".jpg", ".jpeg", ".webp"];

    /// <summary>Whether <paramref name="path"/> names a picture file this rasterizer draws (by its extension).</summary>
    public static bool Draws(string path) =>
        s_extensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    /// <exception cref="PictureException">The file is missing, too large or does not decode as a picture.</exception>
    public static RasterImage Rasterize(string path, int width, int height, Rgba? tint = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, SvgRasterizer.MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, SvgRasterizer.MaxSide);
        using var upright = DecodeUpright(path, width, height);

        var pixels = new byte[4L * width * height];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), width * 4)
                ?? throw new PictureException(path, $"picture {path}: cannot make a {width}x{height} drawing surface");
            float scale = Math.Min(width / (float)upright.Width, height / (float)upright.Height);
            float w = upright.Width * scale, h = upright.Height * scale;
            var target = SKRect.Create((width - w) / 2f, (height - h) / 2f, w, h);
            using var image = SKImage.FromBitmap(upright);
            using var paint = new SKPaint { IsAntialias = true };
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawImage(image, target, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            surface.Canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        if (tint is { } flat)
        {
            FillMask(pixels, flat);
        }
        else
        {
            SvgRasterizer.Unpremultiply(pixels);
        }
        return new RasterImage(width, height, pixels);
    }

    /// <summary>The picture's size as shown, upright (the file's orientation applied), without decoding its pixels.</summary>
    public static bool TryMeasure(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null)
            {
                return false;
            }
            (width, height) = Turns(codec.EncodedOrigin) ? (codec.Info.Height, codec.Info.Width) : (codec.Info.Width, codec.Info.Height);
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// The picture upright, decoded no larger than it needs to be to fill <paramref name="width"/> × <paramref name="height"/>
    /// (a JPEG decodes at a half, a quarter or an eighth of its size directly: a 12-megapixel photo drawn small never
    /// holds its whole size in memory).
    /// </summary>
    private static SKBitmap DecodeUpright(string path, int width, int height)
    {
        byte[] data;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                throw new PictureException(path, $"picture {path}: too large to show ({length} bytes)");
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            throw new PictureException(path, $"picture {path}: {why}", e);
        }

        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream) ?? throw new PictureException(path, $"picture {path}: not a readable picture");
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || (long)size.Width * size.Height > MaxPixels)
        {
            throw new PictureException(path, $"picture {path}: too large to show ({size.Width} x {size.Height} pixels)");
        }
        var origin = codec.EncodedOrigin;
        var (shownWidth, shownHeight) = Turns(origin) ? (size.Height, size.Width) : (size.Width, size.Height);
        float wanted = Math.Min(1f, Math.Min(width / (float)shownWidth, height / (float)shownHeight));
        var scaled = codec.GetScaledDimensions(wanted);
        float got = Math.Min(scaled.Width / (float)size.Width, scaled.Height / (float)size.Height);
        if (scaled.Width <= 0 || scaled.Height <= 0 || got < wanted)
        {
            scaled = new SKSizeI(size.Width, size.Height);
        }
        var decoded = new SKBitmap(new SKImageInfo(scaled.Width, scaled.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(decoded.Info, decoded.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            decoded.Dispose();
            throw new PictureException(path, $"picture {path}: not a readable picture ({result})");
        }
        if (origin is SKEncodedOrigin.TopLeft or SKEncodedOrigin.Default)
        {
            return decoded;
        }
        using (decoded)
        {
            return Upright(decoded, origin);
        }
    }

    private static bool Turns(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>The picture drawn the way the camera held it.</summary>
    private static SKBitmap Upright(SKBitmap source, SKEncodedOrigin origin)
    {
        bool turns = Turns(origin);
        int w = turns ? source.Height : source.Width, h = turns ? source.Width : source.Height;
        var result = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.SetMatrix(OriginMatrix(origin, source.Width, source.Height));
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        canvas.Flush();
        return result;
    }

    /// <summary>The matrix that maps the stored pixels (width <paramref name="w"/>, height <paramref name="h"/>) upright.</summary>
    private static SKMatrix OriginMatrix(SKEncodedOrigin origin, int w, int h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    private static void FillMask(byte[] pixels, Rgba tint)
    {
        for (int o = 0; o < pixels.Length; o += 4)
        {
            int a = pixels[o + 3];
            pixels[o] = a == 0 ? (byte)0 : tint.R;
            pixels[o + 1] = a == 0 ? (byte)0 : tint.G;
            pixels[o + 2] = a == 0 ? (byte)0 : tint.B;
            pixels[o + 3] = (byte)(((a * tint.A) + 127) / 255);
        }
    }
}
