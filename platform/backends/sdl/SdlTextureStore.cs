using SDL;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Picture textures of SDL's renderer. Pictures are rasterised on worker threads (<see cref="PictureRaster"/>) and
/// uploaded on the main thread once ready, so the frame loop never waits for a rasterisation. Textures not used for a
/// while are freed once their total passes a budget.
/// </summary>
internal sealed unsafe class SdlTextureStore(SDL_Renderer* renderer, PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics) : IDisposable
{
    /// <summary>Bytes of texture kept beyond what the current frames use (recent scenes come back at once).</summary>
    private const long BudgetBytes = 8L * 1024 * 1024;

    private readonly PictureRaster _raster = new(cache, disk, diagnostics);
    private readonly Dictionary<TextureKey, (nint Texture, bool Opaque, long LastUsed)> _textures = [];
    private readonly Dictionary<TextureKey, Task<(RasterImage Image, bool Opaque)?>> _pending = [];
    private readonly List<TextureKey> _done = [];
    private long _bytes;
    private long _stamp;

    public int PendingCount => _pending.Count;

    /// <summary>Starts rasterising <paramref name="key"/> on a worker unless it is uploaded or on its way.</summary>
    public void Request(TextureKey key)
    {
        if (_textures.ContainsKey(key) || _pending.ContainsKey(key))
        {
            return;
        }
        _pending[key] = Task.Run(() => _raster.Rasterize(key));
    }

    public bool IsReady(TextureKey key) => _textures.ContainsKey(key);

    /// <summary>A picture failed (missing file, bad SVG): nothing will ever come for it.</summary>
    public bool IsSettled(TextureKey key) => _textures.ContainsKey(key) || !_pending.ContainsKey(key);

    /// <summary>The texture for <paramref name="key"/>; while it is on its way, the same picture at another size (or none).</summary>
    public SDL_Texture* Get(TextureKey key)
    {
        if (_textures.TryGetValue(key, out var entry))
        {
            _textures[key] = entry with { LastUsed = _stamp };
            return (SDL_Texture*)entry.Texture;
        }
        Request(key);
        foreach (var (k, e) in _textures)
        {
            if (k.SamePicture(key))
            {
                return (SDL_Texture*)e.Texture;
            }
        }
        return null;
    }

    /// <summary>Uploads what the workers finished; returns the keys now ready (valid until the next call).</summary>
    public IReadOnlyList<TextureKey> Update()
    {
        _stamp++;
        _done.Clear();
        if (_pending.Count == 0)
        {
            return _done;
        }
        foreach (var (key, task) in _pending)
        {
            if (task.IsCompleted)
            {
                _done.Add(key);
            }
        }
        foreach (var key in _done)
        {
            var task = _pending[key];
            _pending.Remove(key);
            if (task.Result is { } done)
            {
                Upload(key, done.Image, done.Opaque);
            }
        }
        return _done;
    }

    /// <summary>Frees the least recently used textures while the total is over budget, keeping those used this frame.</summary>
    public void Trim()
    {
        if (_bytes <= BudgetBytes)
        {
            return;
        }
        foreach (var (key, entry) in _textures.OrderBy(e => e.Value.LastUsed).ToList())
        {
            if (_bytes <= BudgetBytes || entry.LastUsed >= _stamp - 1)
            {
                break;
            }
            SDL3.SDL_DestroyTexture((SDL_Texture*)entry.Texture);
            _textures.Remove(key);
            _bytes -= key.Bytes;
        }
    }

    private void Upload(TextureKey key, RasterImage image, bool opaque)
    {
        // the pixels are R, G, B, A bytes with straight alpha: SDL's ABGR8888 on a little-endian machine
        var texture = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, image.Width, image.Height);
        if (texture is null)
        {
            return;
        }
        fixed (byte* pixels = image.Pixels)
        {
            SDL3.SDL_UpdateTexture(texture, null, (nint)pixels, image.Width * 4);
        }
        SDL3.SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        _textures[key] = ((nint)texture, opaque, _stamp);
        _bytes += key.Bytes;
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            SDL3.SDL_DestroyTexture((SDL_Texture*)entry.Texture);
        }
        _textures.Clear();
        _bytes = 0;
    }
}
