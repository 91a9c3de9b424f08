using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Text;
using SkiaSharp;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Draws a shaped line with Skia into white pixels whose alpha is the ink's coverage (straight alpha), so one texture
/// draws the line in any colour. Glyphs are placed where HarfBuzz put them, unhinted, so the drawn line is the
/// measured one (<see cref="TextMeasure"/>). A margin on every side keeps ink that reaches past the advance box;
/// it is the same on both sides, so the picture's centre is the line's.
/// </summary>
internal static class TextRaster
{
    /// <summary>The most pixels a line's picture takes; a bigger line is a mistake in the data and is not drawn.</summary>
    public const long MostPixels = 64L * 1024 * 1024 / 4;

    /// <summary>The margin left and right and above and below the line box, in pixels, at <paramref name="size"/>.</summary>
    public static int Margin(float size) => (int)MathF.Ceiling(size * 0.1f) + 1;

    /// <summary><paramref name="text"/> drawn at <paramref name="size"/> pixels; null for a line with nothing to draw.</summary>
    public static RasterImage? Draw(TextFonts fonts, string text, float size, TextDirection? direction)
    {
        var shaped = fonts.Shape(text, direction);
        if (shaped.Runs.Count == 0 || size <= 0 || !float.IsFinite(size))
        {
            return null;
        }
        int margin = Margin(size);
        int width = (int)MathF.Ceiling(shaped.Width * size) + (2 * margin);
        int height = (int)MathF.Ceiling(shaped.Height * size) + (2 * margin);
        if ((long)width * height > MostPixels)
        {
            return null; // a line this big is a mistake in the data; drawing it would take all the memory
        }
        float baseline = margin + (shaped.Ascent * size);
        // the ink's coverage alone, one byte a pixel
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var run in shaped.Runs)
            {
                if (run.Glyphs.Length == 0)
                {
                    continue;
                }
                using var font = new SKFont(run.Face.Typeface, size)
                {
                    Subpixel = true,
                    Hinting = SKFontHinting.None,
                    Edging = SKFontEdging.Antialias,
                };
                using var builder = new SKTextBlobBuilder();
                var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
                buffer.SetGlyphs(run.Glyphs);
                var points = new SKPoint[run.Glyphs.Length];
                for (int i = 0; i < points.Length; i++)
                {
                    points[i] = new SKPoint(run.X[i] * size, run.Y[i] * size);
                }
                buffer.SetPositions(points);
                using var blob = builder.Build();
                if (blob is not null)
                {
                    canvas.DrawText(blob, margin, baseline, paint);
                }
            }
        }
        // white ink: straight alpha is white wherever there is ink, with the coverage as alpha
        var coverage = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var row = coverage.Slice(y * stride, width);
            for (int x = 0, i = y * width * 4; x < width; x++, i += 4)
            {
                if (row[x] != 0)
                {
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 0xff;
                    pixels[i + 3] = row[x];
                }
            }
        }
        return new RasterImage(width, height, pixels);
    }
}
