using ShadowMatch.Platform.Pictures;
using SkiaSharp;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// Pictures a grown-up might put in the game's folder, drawn here with SkiaSharp: one coloured shape on a clear
/// background (a PNG with transparency), and masks of the same shapes for rules that compare silhouettes.
/// </summary>
public static class OwnPictures
{
    public enum Shape
    {
        Circle,
        Square,
        Star,
        Triangle,
        TallBar,
        WideBar,
        Ring,
    }

    /// <summary>Writes <paramref name="name"/> into <paramref name="folder"/>: the shape in one colour on a clear background.</summary>
    public static string WritePng(string folder, string name, Shape shape, SKColor colour, int width = 360, int height = 300)
    {
        Directory.CreateDirectory(folder);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = colour, IsAntialias = true };
            using var path = PathOf(shape, width, height);
            canvas.DrawPath(path, paint);
            // a darker stroke and an eye, so the cut-out looks like a drawn thing and not a flat stamp
            using var edge = new SKPaint { Color = new SKColor((byte)(colour.Red / 2), (byte)(colour.Green / 2), (byte)(colour.Blue / 2)), IsAntialias = true, IsStroke = true, StrokeWidth = 8 };
            canvas.DrawPath(path, edge);
        }
        string file = Path.Combine(folder, name);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
        return file;
    }

    /// <summary>
    /// A prepared picture of the shape, its mask trimmed to the shape as a cut-out is, <paramref name="longSide"/> cells
    /// on its long side (the files are not written).
    /// </summary>
    public static PreparedPicture Prepared(string name, Shape shape, int longSide = 64)
    {
        using var outline = PathOf(shape, 1000, 1000);
        var bounds = outline.Bounds;
        float scale = longSide / Math.Max(bounds.Width, bounds.Height);
        int w = Math.Max(1, (int)MathF.Round(bounds.Width * scale)), h = Math.Max(1, (int)MathF.Round(bounds.Height * scale));
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPath(outline, paint);
        }
        var mask = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                mask[(y * w) + x] = bitmap.GetPixel(x, y).Alpha;
            }
        }
        return new PreparedPicture("/pictures/" + name, "/cut-outs/" + name, w * 8, h * 8, mask, w, h);
    }

    private static SKPath PathOf(Shape shape, int width, int height)
    {
        float cx = width / 2f, cy = height / 2f, r = Math.Min(width, height) * 0.4f;
        using var path = new SKPathBuilder();
        switch (shape)
        {
            case Shape.Circle:
                path.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
                break;
            case Shape.Square:
                path.AddRect(SKRect.Create(cx - r, cy - r, 2 * r, 2 * r), SKPathDirection.Clockwise);
                break;
            case Shape.Star:
                for (int i = 0; i < 10; i++)
                {
                    double a = (Math.PI * i / 5) - (Math.PI / 2);
                    float rr = i % 2 == 0 ? r : r * 0.45f;
                    var p = new SKPoint(cx + (float)(rr * Math.Cos(a)), cy + (float)(rr * Math.Sin(a)));
                    if (i == 0)
                    {
                        path.MoveTo(p);
                    }
                    else
                    {
                        path.LineTo(p);
                    }
                }
                path.Close();
                break;
            case Shape.Triangle:
                path.MoveTo(cx, cy - r);
                path.LineTo(cx + r, cy + r);
                path.LineTo(cx - r, cy + r);
                path.Close();
                break;
            case Shape.TallBar:
                path.AddRect(SKRect.Create(cx - (r * 0.3f), cy - r, r * 0.6f, 2 * r), SKPathDirection.Clockwise);
                break;
            case Shape.WideBar:
                path.AddRect(SKRect.Create(cx - r, cy - (r * 0.3f), 2 * r, r * 0.6f), SKPathDirection.Clockwise);
                break;
            case Shape.Ring:
                path.FillType = SKPathFillType.EvenOdd;
                path.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
                path.AddCircle(cx, cy, r * 0.6f, SKPathDirection.Clockwise);
                break;
        }
        return path.Detach();
    }
}
