/*
 * Rasterizes each listed SVG twice, plain and then tinted below it, into one grid bitmap that the
 * caller owns and must dispose.
 */
using ShadowMatch.Platform.Graphics;
using SkiaSharp;

namespace ShadowMatch.Tools.ScenePreview;

/// <summary>
/// Every SVG under a folder in a grid, each figure above its silhouette, so shapes can be judged by outline.
/// </summary>
internal static class ContactSheet
{
    public static SKBitmap Draw(IReadOnlyList<string> files, int cell, int columns, Rgba silhouette)
    {
        // Rounds up so a part-filled last row counts: 10 files in 9 columns give 18 / 9 = 2 rows.
        // Zero columns would divide by zero.
        int rows = (files.Count + columns - 1) / columns;
        int pad = cell / 10;
        var bitmap = new SKBitmap(new SKImageInfo(columns * cell, Math.Max(1, rows) * cell * 2, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xee, 0xf3, 0xe6));
        using var line = new SKPaint { Color = new SKColor(0xcc, 0xd4, 0xc0), IsStroke = true, StrokeWidth = 1 };
        for (int i = 0; i < files.Count; i++)
        {
            // Evaluated left to right, so the integer division picks the row first: index 10 with
            // 9 columns and cell 160 lands at (160, 320).
            int cx = i % columns * cell, cy = i / columns * cell * 2;
            canvas.DrawRect(cx, cy, cell, cell * 2, line);
            foreach (var (tint, dy) in new (Rgba?, int)[] { (null, 0), (silhouette, cell) })
            {
                // Caught per drawing, so a failing picture leaves its half blank and the sheet
                // goes on.
                try
                {
                    var image = SvgRasterizer.Rasterize(files[i], cell - (2 * pad), cell - (2 * pad), tint);
                    var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                    using var sk = SKImage.FromPixelCopy(info, image.Pixels);
                    canvas.DrawImage(sk, cx + pad, cy + dy + pad, SKSamplingOptions.Default);
                }
                catch (PictureException e)
                {
                    Console.Error.WriteLine(e.Message);
                }
            }
        }

        return bitmap;
    }
}
