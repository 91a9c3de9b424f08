using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// The bookkeeping of a window's picture textures, whatever kind of texture the window library has. Pictures are
/// rasterised on worker threads (<see cref="PictureRaster"/>, through the shared <see cref="PictureCache"/> for files)
/// and uploaded on the main thread once ready, so the frame loop never waits for a rasterisation. Textures not used for
/// a while are freed once their total passes a budget. A backend makes and frees its own kind of texture.
/// </summary>
internal abstract class TextureBook<TTexture>(PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics) : IDisposable
    where TTexture : struct
{
    /// <summary>Bytes of texture kept beyond what the current frames use (recent scenes come back at once).</summary>
    private const long BudgetBytes = 8L * 1024 * 1024;

    private readonly PictureRaster _raster = new(cache, disk, diagnostics);
    private readonly Dictionary<TextureKey, (TTexture Texture, bool Opaque, long LastUsed)> _textures = [];
    private readonly Dictionary<TextureKey, Task<(RasterImage Image, bool Opaque)?>> _pending = [];
    private readonly List<TextureKey> _done = [];
    private long _bytes;
    private long _stamp;

    public int PendingCount => _pending.Count;

    /// <summary>Counts the frames that drew (each <see cref="Update"/>); a texture drawn records the count of its frame.</summary>
    public long Stamp => _stamp;

    /// <summary>
    /// The window is being resized: a picture asked for at a new size while another size of it is at hand is drawn
    /// from that one, scaled, and not rasterised (the size will have changed again by the time it is ready).
    /// </summary>
    public bool HoldNewSizes { get; set; }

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

    /// <summary>The exact texture is uploaded and covers all its pixels (a background).</summary>
    public bool IsOpaque(TextureKey key) => _textures.TryGetValue(key, out var e) && e.Opaque;

    /// <summary>A picture failed (missing file, bad SVG): nothing will ever come for it.</summary>
    public bool IsSettled(TextureKey key) => _textures.ContainsKey(key) || !_pending.ContainsKey(key);

    /// <summary>
    /// The texture for <paramref name="key"/>; while it is on its way, the same picture at another size (or none).
    /// <paramref name="opaque"/>: the exact texture covers every one of its pixels fully.
    /// </summary>
    protected TTexture? Find(TextureKey key, out bool opaque)
    {
        if (_textures.TryGetValue(key, out var entry))
        {
            _textures[key] = entry with { LastUsed = _stamp };
            opaque = entry.Opaque;
            return entry.Texture;
        }
        opaque = false;
        foreach (var (k, e) in _textures)
        {
            if (k.SamePicture(key))
            {
                if (!HoldNewSizes)
                {
                    Request(key);
                }
                return e.Texture;
            }
        }
        Request(key); // nothing to stand in for it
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
            if (task.Result is { } done && Create(done.Image) is { } texture)
            {
                _textures[key] = (texture, done.Opaque, _stamp);
                _bytes += key.Bytes;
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
            Free(key, entry.Texture);
        }
    }

    /// <summary>
    /// Frees every texture not drawn or uploaded since frame <paramref name="stamp"/> (after a resize: the pictures
    /// of the sizes the window went through, of no use at the size it kept), whatever the budget.
    /// </summary>
    public void FreeUnusedSince(long stamp)
    {
        foreach (var (key, entry) in _textures.Where(e => e.Value.LastUsed < stamp).ToList())
        {
            Free(key, entry.Texture);
        }
    }

    /// <summary>A texture of the window library holding <paramref name="image"/> (straight-alpha RGBA bytes); null if it could not be made.</summary>
    protected abstract TTexture? Create(RasterImage image);

    protected abstract void Destroy(TTexture texture);

    private void Free(TextureKey key, TTexture texture)
    {
        Destroy(texture);
        _textures.Remove(key);
        _bytes -= key.Bytes;
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Destroy(entry.Texture);
        }
        _textures.Clear();
        _bytes = 0;
    }
}
