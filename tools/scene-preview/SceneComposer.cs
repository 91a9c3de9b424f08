using System.Globalization;
using System.Text.Json;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using SkiaSharp;

namespace ShadowMatch.Tools.ScenePreview;

/// <summary>
/// Draws a scene file the way the game lays it out: a 1920×1080 canvas, objects in file order, each picture
/// centred on its position at its size, tint applied, inactive objects left out.
/// </summary>
internal sealed class SceneComposer(string assetsDir, TextWriter errors)
{

    private readonly PictureCache _cache = new();

    /// <summary>Problems found while drawing (missing pictures, bad entries); each also written to errors.</summary>
    public int Problems { get; private set; }

    public SKBitmap Compose(string sceneFile, int width, bool boxes)
    {
        float scale = width / Canvas.Width;
        int height = (int)MathF.Round(Canvas.Height * scale);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x80, 0x80, 0x80));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(sceneFile));
        if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Report($"{sceneFile}: no \"objects\" list");
            return bitmap;
        }

        int index = 0;
        foreach (var obj in objects.EnumerateArray())
        {
            string name = obj.TryGetProperty("name", out var n) ? n.GetString() ?? $"#{index}" : $"#{index}";
            index++;
            if (obj.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False)
            {
                continue;
            }

            bool drawn = obj.TryGetProperty("picture", out _) || obj.TryGetProperty("text", out _);
            if (!drawn)
            {
                // sound players and controller carriers have nothing to draw
                continue;
            }

            if (!TryReadPair(obj, "position", out float x, out float y) || !TryReadPair(obj, "size", out float w, out float h))
            {
                Report($"{sceneFile}: object {name}: needs position [x, y, z] and size [w, h]");
                continue;
            }

            var rect = SKRect.Create((x - (w / 2)) * scale, (y - (h / 2)) * scale, w * scale, h * scale);
            if (obj.TryGetProperty("picture", out var pic) && pic.GetString() is { } picture)
            {
                DrawPicture(canvas, sceneFile, name, picture, obj, rect);
            }

            if (boxes && w > 0 && h > 0)
            {
                using var outline = new SKPaint { Color = new SKColor(255, 0, 160), IsStroke = true, StrokeWidth = 2, IsAntialias = true };
                canvas.DrawRect(rect, outline);
            }
        }

        return bitmap;
    }

    private void DrawPicture(SKCanvas canvas, string sceneFile, string name, string picture, JsonElement obj, SKRect rect)
    {
        int pw = (int)MathF.Round(rect.Width), ph = (int)MathF.Round(rect.Height);
        if (pw <= 0 || ph <= 0)
        {
            return;
        }

        Rgba? tint = null;
        if (obj.TryGetProperty("tint", out var t))
        {
            if (!Rgba.TryParse(t.GetString(), out var colour))
            {
                Report($"{sceneFile}: object {name}: tint '{t}' is not #rrggbb");
                return;
            }

            tint = colour;
        }

        try
        {
            var image = _cache.GetOrRasterize(Path.Combine(assetsDir, picture), pw, ph, tint);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var sk = SKImage.FromPixelCopy(info, image.Pixels);
            canvas.DrawImage(sk, MathF.Round(rect.MidX - (pw / 2f)), MathF.Round(rect.MidY - (ph / 2f)), SKSamplingOptions.Default);
        }
        catch (PictureException e)
        {
            Report($"{sceneFile}: object {name}: {e.Message}");
            using var cross = new SKPaint { Color = SKColors.Magenta, IsStroke = true, StrokeWidth = 4 };
            canvas.DrawRect(rect, cross);
            canvas.DrawLine(rect.Left, rect.Top, rect.Right, rect.Bottom, cross);
            canvas.DrawLine(rect.Right, rect.Top, rect.Left, rect.Bottom, cross);
        }
    }

    private static bool TryReadPair(JsonElement obj, string key, out float a, out float b)
    {
        a = b = 0;
        if (!obj.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < 2)
        {
            return false;
        }

        var items = list.EnumerateArray().ToArray();
        if (items[0].ValueKind != JsonValueKind.Number || items[1].ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        a = items[0].GetSingle();
        b = items[1].GetSingle();
        return true;
    }

    private void Report(string message)
    {
        Problems++;
        errors.WriteLine(message.ToString(CultureInfo.InvariantCulture));
    }
}
