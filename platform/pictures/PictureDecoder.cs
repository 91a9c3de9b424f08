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
            data = ReadAtMost(path, info.Length, limits.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException($"the file could not be read ({e.Message})", lasting: false);
        }
        return Decode(data, limits, workingSide);
    }

    /// <summary>
    /// The file's bytes, never more than the limit however long it turns out to be (a file that grows while it is
    /// read, a link to a device that never ends).
    /// </summary>
    private static byte[] ReadAtMost(string path, long expected, long limit)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        // the size the file says it has, read straight into one array; past it, more only up to the limit
        var data = new byte[Math.Min(expected, limit)];
        int filled = 0, read;
        while (filled < data.Length && (read = file.Read(data, filled, data.Length - filled)) > 0)
        {
            filled += read;
        }
        if (filled < data.Length)
        {
            return data[..filled];
        }
        var more = new byte[64 * 1024];
        if ((read = file.Read(more, 0, more.Length)) == 0)
        {
            return data;
        }
        using var grown = new MemoryStream();
        grown.Write(data);
        do
        {
            if (grown.Length + read > limit)
            {
                throw new PictureRefusedException($"too large: more than {Megabytes(limit)}");
            }
            grown.Write(more, 0, read);
        }
        while ((read = file.Read(more, 0, more.Length)) > 0);
        return grown.ToArray();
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
        CheckShape(width, height, w, h);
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
        CheckShape(tw, th, shownWidth, shownHeight);
        var decodeSize = new SKSizeI(stored.Width, stored.Height);
        for (int eighths = 1; eighths < 8; eighths++)
        {
            var scaled = codec.GetScaledDimensions(eighths / 8f);
            if (scaled.Width >= tw && scaled.Height >= th && scaled.Width < decodeSize.Width)
            {
                decodeSize = scaled;
                break;
            }
        }

        using var srgb = SKColorSpace.CreateSrgb();
        bool transparent = codec.Info.AlphaType != SKAlphaType.Opaque;
        byte[] pixels;
        if (decodeSize.Width == stored.Width && wanted <= 0.5f
            && ByRows(codec, new SKImageInfo(stored.Width, stored.Height, SKColorType.Rgba8888, SKAlphaType.Premul, srgb), tw, th) is { } small)
        {
            // a large PNG is read a few rows at a time and averaged down as it comes: never the whole picture in memory
            pixels = small;
        }
        else
        {
            pixels = Whole(codec, new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul, srgb), tw, th);
        }
        SvgRasterizer.Unpremultiply(pixels);
        var image = PictureOrientation.Apply(new RasterImage(tw, th, pixels), origin);
        return new DecodedPicture(image, shownWidth, shownHeight, transparent);
    }

    /// <summary>The picture decoded whole at the decode size, then drawn at the working size; premultiplied.</summary>
    private static byte[] Whole(SKCodec codec, SKImageInfo decodeInfo, int tw, int th)
    {
        using var bitmap = new SKBitmap();
        if (!bitmap.TryAllocPixels(decodeInfo))
        {
            throw new PictureRefusedException("too large to read on this computer");
        }
        Check(codec.GetPixels(decodeInfo, bitmap.GetPixels(), new SKCodecOptions(0)));
        return Resize(bitmap, tw, th);
    }

    /// <summary>
    /// The picture decoded row by row, each row's pixels added into the working pixel they fall in and each working
    /// row averaged once its rows are in; premultiplied. Null when the decoder cannot give rows (then it is read whole).
    /// </summary>
    private static byte[]? ByRows(SKCodec codec, SKImageInfo info, int tw, int th)
    {
        if (codec.StartScanlineDecode(info) != SKCodecResult.Success || codec.ScanlineOrder != SKCodecScanlineOrder.TopDown)
        {
            return null;
        }
        int w = info.Width, h = info.Height;
        const int Chunk = 16;
        var rows = new byte[Chunk * w * 4];
        var binOf = new int[w];
        var binWidth = new int[tw];
        for (int x = 0; x < w; x++)
        {
            binOf[x] = (int)((long)x * tw / w);
            binWidth[binOf[x]]++;
        }
        var sums = new uint[tw * 4];
        var pixels = new byte[4L * tw * th];
        int outRow = 0, rowsIn = 0;
        var pin = GCHandle.Alloc(rows, GCHandleType.Pinned);
        try
        {
            for (int y = 0; y < h; y += Chunk)
            {
                int count = Math.Min(Chunk, h - y);
                if (codec.GetScanlines(pin.AddrOfPinnedObject(), count, w * 4) < count)
                {
                    throw new PictureRefusedException("the file is damaged or cut short");
                }
                for (int r = 0; r < count; r++)
                {
                    int target = (int)((long)(y + r) * th / h);
                    if (target != outRow)
                    {
                        Flush(sums, binWidth, rowsIn, pixels, outRow, tw);
                        (outRow, rowsIn) = (target, 0);
                    }
                    int o = r * w * 4;
                    for (int x = 0; x < w; x++, o += 4)
                    {
                        int b = binOf[x] * 4;
                        sums[b] += rows[o];
                        sums[b + 1] += rows[o + 1];
                        sums[b + 2] += rows[o + 2];
                        sums[b + 3] += rows[o + 3];
                    }
                    rowsIn++;
                }
            }
            Flush(sums, binWidth, rowsIn, pixels, outRow, tw);
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    private static void Flush(uint[] sums, int[] binWidth, int rows, byte[] pixels, int outRow, int tw)
    {
        int o = outRow * tw * 4;
        for (int b = 0; b < tw; b++)
        {
            uint n = (uint)(binWidth[b] * rows);
            for (int k = 0; k < 4; k++)
            {
                pixels[o + (b * 4) + k] = n == 0 ? (byte)0 : (byte)((sums[(b * 4) + k] + (n / 2)) / n);
                sums[(b * 4) + k] = 0;
            }
        }
    }

    /// <summary>A picture so long and narrow that at working size it is a thin line is no object a child can see.</summary>
    private static void CheckShape(int workingWidth, int workingHeight, float width, float height)
    {
        if (Math.Min(workingWidth, workingHeight) < MinSide)
        {
            throw new PictureRefusedException(string.Create(CultureInfo.InvariantCulture,
                $"too long and narrow: {width:0.#} × {height:0.#} pixels"));
        }
    }

    private static void Check(SKCodecResult result)
    {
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
