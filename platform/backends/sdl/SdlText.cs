using SDL;
using SkiaSharp;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Scene text for SDL's renderer: each line rasterised once in white by SkiaSharp from the desktop's bold sans-serif
/// typeface (<see cref="FontFiles"/>), at its pixel size, into a texture that is then drawn in any colour.
/// </summary>
internal sealed unsafe class SdlText(SDL_Renderer* renderer) : IDisposable
{
    /// <summary>Lines kept as textures; past this all are dropped and made again as they are drawn.</summary>
    private const int MostKept = 256;

    private readonly Dictionary<(string Text, int Size), (nint Texture, int Width, int Height)> _lines = [];
    private SKTypeface? _typeface;
    private bool _looked;

    /// <summary>The texture of <paramref name="text"/> at <paramref name="size"/> pixels, in white; null when nothing can draw it.</summary>
    public SDL_Texture* Get(string text, int size, out int width, out int height)
    {
        if (_lines.TryGetValue((text, size), out var line))
        {
            width = line.Width;
            height = line.Height;
            return (SDL_Texture*)line.Texture;
        }
        if (_lines.Count >= MostKept)
        {
            Clear();
        }
        var texture = Make(text, size, out width, out height);
        if (texture is not null)
        {
            _lines[(text, size)] = ((nint)texture, width, height);
        }
        return texture;
    }

    private SKTypeface Typeface()
    {
        if (!_looked)
        {
            _looked = true;
            foreach (string path in FontFiles.Candidates)
            {
                if (File.Exists(path) && SKTypeface.FromFile(path) is { } face)
                {
                    _typeface = face;
                    break;
                }
            }
        }
        return _typeface ?? SKTypeface.Default;
    }

    private SDL_Texture* Make(string text, int size, out int width, out int height)
    {
        using var font = new SKFont(Typeface(), size);
        var metrics = font.Metrics;
        width = Math.Max(1, (int)MathF.Ceiling(font.MeasureText(text)) + 2);
        height = Math.Max(1, (int)MathF.Ceiling(metrics.Descent - metrics.Ascent));
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 1, -metrics.Ascent, SKTextAlign.Left, font, paint);
        }
        // white ink: straight alpha is white everywhere, with the coverage as alpha
        var pixels = bitmap.GetPixelSpan();
        var straight = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            straight[i] = straight[i + 1] = straight[i + 2] = 0xff;
            straight[i + 3] = pixels[i + 3];
        }
        var texture = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture is null)
        {
            return null;
        }
        fixed (byte* p = straight)
        {
            SDL3.SDL_UpdateTexture(texture, null, (nint)p, width * 4);
        }
        SDL3.SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL3.SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return texture;
    }

    private void Clear()
    {
        foreach (var line in _lines.Values)
        {
            SDL3.SDL_DestroyTexture((SDL_Texture*)line.Texture);
        }
        _lines.Clear();
    }

    public void Dispose() => Clear();
}
