using System.Runtime.InteropServices;
using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;

namespace ShadowMatch.Platform.Graphics;

/// <summary>
/// Draws SVG pictures into RGBA images at the size they appear on screen: the picture's viewBox is scaled
/// uniformly to fit the target and centred, anti-aliased, straight alpha. With a tint the result is the
/// picture's alpha mask filled with that one colour (how a silhouette is drawn from its figure).
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Largest width or height accepted, in pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>Pictures may use their own gradients and shapes only: no scripts, no files or addresses fetched.</summary>
    private static readonly SvgParameters LoadParameters = new(
        null,
        null,
        null,
        new SvgDocumentLoadOptions
        {
            ProcessingMode = SvgProcessingMode.SecureStatic,
            ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly,
        });

    /// <exception cref="PictureException">The file is missing, unreadable or not a drawable SVG.</exception>
    public static RasterImage Rasterize(string svgFilePath, int width, int height, Rgba? tint = null)
    {
        ArgumentNullException.ThrowIfNull(svgFilePath);
        CheckSize(width, height);
        return Render(ReadFile(svgFilePath), svgFilePath, width, height, tint);
    }

    /// <summary>Rasterises SVG data that arrived at run time; <paramref name="sourceName"/> names it in errors.</summary>
    /// <exception cref="PictureException">The data is not a drawable SVG.</exception>
    public static RasterImage Rasterize(byte[] svg, int width, int height, Rgba? tint = null, string sourceName = "SVG data")
    {
        ArgumentNullException.ThrowIfNull(svg);
        CheckSize(width, height);
        return Render(svg, sourceName, width, height, tint);
    }

    /// <inheritdoc cref="Rasterize(byte[], int, int, Rgba?, string)"/>
    public static RasterImage RasterizeText(string svgText, int width, int height, Rgba? tint = null, string sourceName = "SVG text")
    {
        ArgumentNullException.ThrowIfNull(svgText);
        return Rasterize(System.Text.Encoding.UTF8.GetBytes(svgText), width, height, tint, sourceName);
    }

    /// <summary>The picture's own size (its viewBox, or width/height), without drawing it.</summary>
    public static bool TryMeasure(string svgFilePath, out float width, out float height)
    {
        width = height = 0;
        try
        {
            return TryMeasure(ReadFile(svgFilePath), svgFilePath, out width, out height);
        }
        catch (PictureException)
        {
            return false;
        }
    }

    /// <summary>The own size of SVG data that arrived at run time, without drawing it.</summary>
    public static bool TryMeasure(byte[] svgData, string sourceName, out float width, out float height)
    {
        ArgumentNullException.ThrowIfNull(svgData);
        width = height = 0;
        try
        {
            using var svg = new SKSvg();
            using var picture = Load(svg, svgData, sourceName);
            var size = OwnSize(svg, picture);
            (width, height) = (size.Width, size.Height);
            return true;
        }
        catch (PictureException)
        {
            return false;
        }
    }

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSide);
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            throw new PictureException(path, $"picture {path}: {why}", e);
        }
    }

    private static SKPicture Load(SKSvg svg, byte[] data, string source)
    {
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        svg.Settings.EnableBrokenImagePlaceholders = false;
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            picture = svg.Load(stream, LoadParameters);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PictureException(source, $"picture {source}: not a readable SVG ({e.Message})", e);
        }

        if (picture is null)
        {
            throw new PictureException(source, $"picture {source}: not a readable SVG");
        }

        var bounds = picture.CullRect;
        if (!(bounds.Width > 0 && bounds.Height > 0 && float.IsFinite(bounds.Width) && float.IsFinite(bounds.Height)))
        {
            picture.Dispose();
            throw new PictureException(source, $"picture {source}: has no size (give the <svg> a viewBox)");
        }

        return picture;
    }

    private static RasterImage Render(byte[] data, string source, int width, int height, Rgba? tint)
    {
        using var svg = new SKSvg();
        using var picture = Load(svg, data, source);
        var bounds = ViewBoxArea(svg, picture);
        float scale = Math.Min(width / bounds.Width, height / bounds.Height);
        float left = ((width - (bounds.Width * scale)) / 2f) - (bounds.Left * scale);
        float top = ((height - (bounds.Height * scale)) / 2f) - (bounds.Top * scale);

        var pixels = new byte[4L * width * height];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using (var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), width * 4)
                ?? throw new PictureException(source, $"picture {source}: cannot make a {width}x{height} drawing surface"))
            {
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Save();
                canvas.Translate(left, top);
                canvas.Scale(scale);
                canvas.ClipRect(bounds, SKClipOperation.Intersect, antialias: true);
                canvas.DrawPicture(picture);
                canvas.Restore();
                canvas.Flush();
            }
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
            Unpremultiply(pixels);
        }

        return new RasterImage(width, height, pixels);
    }

    /// <summary>
    /// Where the picture's viewBox lies in the recorded picture. Without width and height on the root the picture
    /// is recorded at the viewBox's size; with them the viewBox is fitted into that viewport by the root's
    /// preserveAspectRatio, and only the viewBox is wanted (the viewport size says nothing about the drawn size here).
    /// </summary>
    private static SKRect ViewBoxArea(SKSvg svg, SKPicture picture)
    {
        var cull = picture.CullRect;
        var doc = svg.SourceDocument;
        var box = doc?.ViewBox ?? default;
        if (doc is null || !(box.Width > 0 && box.Height > 0) || doc.AspectRatio is { Align: SvgPreserveAspectRatio.none })
        {
            return cull;
        }

        float sx = cull.Width / box.Width, sy = cull.Height / box.Height;
        bool slice = doc.AspectRatio?.Slice ?? false;
        float scale = slice ? Math.Max(sx, sy) : Math.Min(sx, sy);
        float w = box.Width * scale, h = box.Height * scale;
        var align = doc.AspectRatio?.Align ?? SvgPreserveAspectRatio.xMidYMid;
        string name = align.ToString();
        float fx = name.StartsWith("xMin", StringComparison.Ordinal) ? 0f : name.StartsWith("xMax", StringComparison.Ordinal) ? 1f : 0.5f;
        float fy = name.EndsWith("YMin", StringComparison.Ordinal) ? 0f : name.EndsWith("YMax", StringComparison.Ordinal) ? 1f : 0.5f;
        return SKRect.Create(cull.Left + ((cull.Width - w) * fx), cull.Top + ((cull.Height - h) * fy), w, h);
    }

    /// <summary>The picture's own size: its viewBox when it has one, else its width and height.</summary>
    private static SKSize OwnSize(SKSvg svg, SKPicture picture)
    {
        var box = svg.SourceDocument?.ViewBox ?? default;
        return box.Width > 0 && box.Height > 0 ? new SKSize(box.Width, box.Height) : picture.CullRect.Size;
    }

    /// <summary>
    /// A silhouette: every pixel takes exactly the tint's colour, with alpha = coverage × tint alpha (straight alpha,
    /// so the colour is the same flat colour at the anti-aliased rim too).
    /// </summary>
    private static void FillMask(byte[] pixels, Rgba tint)
    {
        for (int o = 0; o < pixels.Length; o += 4)
        {
            int a = pixels[o + 3];
            if (a == 0)
            {
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 0;
                continue;
            }

            pixels[o] = tint.R;
            pixels[o + 1] = tint.G;
            pixels[o + 2] = tint.B;
            pixels[o + 3] = (byte)(((a * tint.A) + 127) / 255);
        }
    }

    /// <summary>Skia draws premultiplied colour; the engine wants straight alpha.</summary>
    internal static void Unpremultiply(byte[] pixels)
    {
        var px = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        for (int i = 0; i < px.Length; i++)
        {
            uint v = px[i];
            if (v == 0)
            {
                continue;
            }

            int o = i * 4;
            int a = pixels[o + 3];
            if (a == 255)
            {
                continue;
            }

            if (a == 0)
            {
                px[i] = 0;
                continue;
            }

            int half = a / 2;
            pixels[o] = (byte)Math.Min(255, ((pixels[o] * 255) + half) / a);
            pixels[o + 1] = (byte)Math.Min(255, ((pixels[o + 1] * 255) + half) / a);
            pixels[o + 2] = (byte)Math.Min(255, ((pixels[o + 2] * 255) + half) / a);
        }
    }
}
