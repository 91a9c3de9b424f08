using System.Globalization;
using System.Runtime.InteropServices;
using ShadowMatch.Platform.Graphics;
using SkiaSharp;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// Reads a parent's picture file into straight-alpha RGBA pixels no larger than the working size: PNG, JPEG, WebP,
/// GIF and BMP through Skia's decoders, SVG through the same strict check as an ad's picture. Every limit is checked
/// from the file's header before its pixels are decoded; whatever is wrong with a file becomes one plain sentence
/// (a <see cref="PictureRefusedException"/>), never a crash.
/// </summary>
internal static class PictureDecoder
{
    /// <summary>Pictures smaller than this on either side are left out: too small to see what they show.</summary>
    public const int MinSide = 16;

    private static readonly SKEncodedImageFormat[] ReadFormats =
        [SKEncodedImageFormat.Png, SKEncodedImageFormat.Jpeg, SKEncodedImageFormat.Webp, SKEncodedImageFormat.Gif, SKEncodedImageFormat.Bmp];

    /// <summary>Reads the file, checks its size in bytes first.</summary>
    /// <exception cref="PictureRefusedException">The file is left out; the message says why.</exception>
    public static DecodedPicture Decode(string path, PictureLimits limits, int workingSide)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (info.Length == 0)
            {
                throw new PictureRefusedException("the file is empty");
            }
            if (info.Length > limits.MaxBytes)
            {
                throw new PictureRefusedException($"too large: {Megabytes(info.Length)} (at most {Megabytes(limits.MaxBytes)})");
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException($"the file could not be read ({e.Message})", lasting: false);
        }
        if (data.LongLength > limits.MaxBytes)
        {
            throw new PictureRefusedException($"too large: {Megabytes(data.LongLength)} (at most {Megabytes(limits.MaxBytes)})");
        }
        return Decode(data, limits, workingSide);
    }

    /// <inheritdoc cref="Decode(string, PictureLimits, int)"/>
    public static DecodedPicture Decode(byte[] data, PictureLimits limits, int workingSide)
    {
        if (data.Length == 0)
        {
            throw new PictureRefusedException("the file is empty");
        }
        var head = data.AsSpan(0, Math.Min(data.Length, PictureSniffer.HeadLength));
        if (PictureSniffer.Refusal(head) is { } refusal)
        {
            throw new PictureRefusedException(refusal);
        }
        return PictureSniffer.LooksLikeSvg(head) ? DecodeSvg(data, workingSide) : DecodeRaster(data, limits, workingSide);
    }

    private static DecodedPicture DecodeSvg(byte[] data, int workingSide)
    {
        if (SvgPictureCheck.Problem(data) is { } problem)
        {
            throw new PictureRefusedException($"this SVG picture is not used: it {problem}");
        }
        if (!SvgRasterizer.TryMeasure(data, "picture", out float w, out float h) || !(w > 0 && h > 0))
        {
            throw new PictureRefusedException("this SVG picture could not be drawn");
        }
        float scale = workingSide / Math.Max(w, h);
        int width = Math.Clamp((int)MathF.Round(w * scale), 1, workingSide);
        int height = Math.Clamp((int)MathF.Round(h * scale), 1, workingSide);
        try
        {
            var image = SvgRasterizer.Rasterize(data, width, height, sourceName: "picture");
            // the picture's own size is its own units
            return new DecodedPicture(image, Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)), HasTransparency: true);
        }
        catch (PictureException e)
        {
            throw new PictureRefusedException($"this SVG picture could not be drawn ({e.Message})");
        }
    }

    private static DecodedPicture DecodeRaster(byte[] data, PictureLimits limits, int workingSide)
    {
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec is null)
        {
            throw new PictureRefusedException("not a picture this game can read (only PNG, JPEG, WebP and SVG are used)");
        }
        if (!ReadFormats.Contains(codec.EncodedFormat))
        {
            throw new PictureRefusedException($"{codec.EncodedFormat.ToString().ToUpperInvariant()} pictures are not used here: save it as PNG or JPEG");
        }

        var stored = codec.Info;
        var origin = codec.EncodedOrigin;
        bool swap = PictureOrientation.SwapsSides(origin);
        int shownWidth = swap ? stored.Height : stored.Width, shownHeight = swap ? stored.Width : stored.Height;
        if ((long)stored.Width * stored.Height > limits.MaxPixels)
        {
            throw new PictureRefusedException(string.Create(CultureInfo.InvariantCulture,
                $"too large: {shownWidth} × {shownHeight} pixels (at most {limits.MaxPixels / 1_000_000.0:0.#} megapixels)"));
        }
        if (stored.Width < MinSide || stored.Height < MinSide)
        {
            throw new PictureRefusedException(string.Create(CultureInfo.InvariantCulture,
                $"too small: {shownWidth} × {shownHeight} pixels (at least {MinSide} on each side)"));
        }
        int frames = codec.FrameCount;
        if (frames > limits.MaxFrames)
        {
            throw new PictureRefusedException(string.Create(CultureInfo.InvariantCulture,
                $"an animated picture ({frames} frames): save the one frame you want as PNG or JPEG"));
        }

        // JPEG decodes straight to a half, a quarter or an eighth of its size: much less work for a large photo
        float wanted = Math.Min(1f, (float)workingSide / Math.Max(stored.Width, stored.Height));
        int tw = Math.Max(1, (int)MathF.Round(stored.Width * wanted)), th = Math.Max(1, (int)MathF.Round(stored.Height * wanted));
        var decodeSize = codec.GetScaledDimensions(wanted);
        if (decodeSize.Width < tw || decodeSize.Height < th || decodeSize.Width > stored.Width || decodeSize.Height > stored.Height)
        {
            decodeSize = new SKSizeI(stored.Width, stored.Height);
        }

        using var srgb = SKColorSpace.CreateSrgb();
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul, srgb);
        using var bitmap = new SKBitmap();
        if (!bitmap.TryAllocPixels(decodeInfo))
        {
            throw new PictureRefusedException("too large to read on this computer");
        }
        var result = codec.GetPixels(decodeInfo, bitmap.GetPixels(), new SKCodecOptions(0));
        switch (result)
        {
            case SKCodecResult.Success:
                break;
            case SKCodecResult.IncompleteInput or SKCodecResult.ErrorInInput:
                throw new PictureRefusedException("the file is damaged or cut short");
            case SKCodecResult.InvalidConversion:
                throw new PictureRefusedException("the picture's colours cannot be read here: save it as an ordinary JPEG or PNG");
            default:
                throw new PictureRefusedException($"the picture could not be read ({result})");
        }

        var pixels = Resize(bitmap, tw, th);
        bool transparent = codec.Info.AlphaType != SKAlphaType.Opaque;
        SvgRasterizer.Unpremultiply(pixels);
        var image = PictureOrientation.Apply(new RasterImage(tw, th, pixels), origin);
        return new DecodedPicture(image, shownWidth, shownHeight, transparent);
    }

    /// <summary>The premultiplied bitmap drawn at the given size (mipmapped, so a large step down does not alias).</summary>
    private static byte[] Resize(SKBitmap bitmap, int width, int height)
    {
        var pixels = new byte[4L * width * height];
        if (bitmap.Width == width && bitmap.Height == height)
        {
            Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
            return pixels;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), width * 4)
                ?? throw new PictureRefusedException("too large to read on this computer");
            using var image = SKImage.FromBitmap(bitmap);
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawImage(image, SKRect.Create(width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            surface.Canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    private static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB");
}
