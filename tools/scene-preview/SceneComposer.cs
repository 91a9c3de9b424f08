using System.Globalization;
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using SkiaSharp;

namespace ShadowMatch.Tools.ScenePreview;

/// <summary>
/// Draws a scene file the way the game lays it out: read and checked by the game's own loader, a 1920×1080 canvas,
/// objects in file order, each picture centred on its position at its size, tint applied, its text over it in the
/// game's fonts as the windows draw it, inactive objects left out.
/// </summary>
internal sealed class SceneComposer(AssetLocator assets, ControllerRegistry registry, TextWriter errors)
{
    private readonly PictureCache _cache = new();

    /// <summary>Pictures that could not be drawn; each also written to errors.</summary>
    public int Problems { get; private set; }

    /// <exception cref="SceneDataException">The game would refuse the scene file; the message names the file and the entry.</exception>
    public SKBitmap Compose(string sceneFile, int width, bool boxes)
    {
        var plan = SceneFileLoader.Load(sceneFile, registry, assets);
        float scale = width / Canvas.Width;
        int height = (int)MathF.Round(Canvas.Height * scale);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x80, 0x80, 0x80));

        foreach (var obj in plan.Objects)
        {
            if (obj.Properties is { Active: false } or { Picture: null, Text: null })
            {
                // sound players and controller carriers have nothing to draw
                continue;
            }

            var rect = SKRect.Create((obj.Position.X - (obj.Width / 2)) * scale, (obj.Position.Y - (obj.Height / 2)) * scale, obj.Width * scale, obj.Height * scale);
            if (obj.Properties.PicturePath is { } picture)
            {
                DrawPicture(canvas, sceneFile, obj, picture, rect);
            }

            if (obj.Properties.Text is { Length: > 0 } text)
            {
                DrawText(canvas, text, obj.Properties.TextSize * scale, obj.Properties.TextColorRgba ?? PictureLook.Text, rect);
            }

            if (boxes && obj.Width > 0 && obj.Height > 0)
            {
                using var outline = new SKPaint { Color = new SKColor(255, 0, 160), IsStroke = true, StrokeWidth = 2, IsAntialias = true };
                canvas.DrawRect(rect, outline);
            }
        }

        return bitmap;
    }

    private void DrawPicture(SKCanvas canvas, string sceneFile, ObjectPlan obj, string picture, SKRect rect)
    {
        int pw = (int)MathF.Round(rect.Width), ph = (int)MathF.Round(rect.Height);
        if (pw <= 0 || ph <= 0)
        {
            return;
        }

        try
        {
            var image = _cache.GetOrRasterize(picture, pw, ph, obj.Properties.TintRgba);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var sk = SKImage.FromPixelCopy(info, image.Pixels);
            canvas.DrawImage(sk, MathF.Round(rect.MidX - (pw / 2f)), MathF.Round(rect.MidY - (ph / 2f)), SKSamplingOptions.Default);
        }
        catch (PictureException e)
        {
            Report($"{sceneFile}: object {obj.Name}: {e.Message}");
            using var cross = new SKPaint { Color = SKColors.Magenta, IsStroke = true, StrokeWidth = 4 };
            canvas.DrawRect(rect, cross);
            canvas.DrawLine(rect.Left, rect.Top, rect.Right, rect.Bottom, cross);
            canvas.DrawLine(rect.Right, rect.Top, rect.Left, rect.Bottom, cross);
        }
    }

    private static void DrawText(SKCanvas canvas, string text, float size, Rgba colour, SKRect rect)
    {
        if (TextRaster.Draw(ShadowMatch.Platform.Text.TextFonts.Default, text, size, null) is not { } line)
        {
            return;
        }
        // the line is white ink with its coverage as alpha: take the colour, keep the coverage
        var pixels = line.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (colour.R, colour.G, colour.B, (byte)(pixels[i + 3] * colour.A / 255));
        }
        var info = new SKImageInfo(line.Width, line.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, pixels);
        canvas.DrawImage(image, MathF.Round(rect.MidX - (line.Width / 2f)), MathF.Round(rect.MidY - (line.Height / 2f)), SKSamplingOptions.Default);
    }

    private void Report(string message)
    {
        Problems++;
        errors.WriteLine(message.ToString(CultureInfo.InvariantCulture));
    }
}
