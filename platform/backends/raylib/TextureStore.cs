using Raylib_cs;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Picture textures on the graphics card. Pictures are rasterised on worker threads (through the shared
/// <see cref="PictureCache"/> for files) and uploaded on the main thread once ready, so the frame loop never waits
/// for a rasterisation. Textures not used for a while are freed once their total passes a budget.
/// </summary>
internal sealed unsafe class TextureStore(PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics) : IDisposable
{
    /// <summary>Bytes of texture kept beyond what the current frames use (recent scenes come back at once).</summary>
    private const long BudgetBytes = 8L * 1024 * 1024;

    private readonly Dictionary<TextureKey, (Texture2D Texture, bool Opaque, long LastUsed)> _textures = [];
    private readonly Dictionary<TextureKey, Task<(RasterImage Image, bool Opaque)?>> _pending = [];
    private readonly HashSet<string> _reported = [];
    private readonly List<TextureKey> _done = [];
    private long _bytes;
    private long _stamp;

    public int PendingCount => _pending.Count;

    /// <summary>Counts the frames that drew (each <see cref="Update"/>); a texture drawn records the count of its frame.</summary>
    public long Stamp => _stamp;

    /// <summary>Starts rasterising <paramref name="key"/> on a worker unless it is uploaded or on its way.</summary>
    public void Request(TextureKey key)
    {
        if (_textures.ContainsKey(key) || _pending.ContainsKey(key))
        {
            return;
        }
        _pending[key] = Task.Run(() => Rasterize(key));
    }

    /// <summary>
    /// The window is being resized: a picture asked for at a new size while another size of it is at hand is drawn
    /// from that one, scaled, and not rasterised (the size will have changed again by the time it is ready).
    /// </summary>
    public bool HoldNewSizes { get; set; }

    public bool IsReady(TextureKey key) => _textures.ContainsKey(key);

    /// <summary>The exact texture is uploaded and covers all its pixels (a background).</summary>
    public bool IsOpaque(TextureKey key) => _textures.TryGetValue(key, out var e) && e.Opaque;

    /// <summary>A picture failed (missing file, bad SVG): nothing will ever come for it.</summary>
    public bool IsSettled(TextureKey key) => _textures.ContainsKey(key) || !_pending.ContainsKey(key);

    /// <summary>
    /// The texture for <paramref name="key"/>; while it is on its way, the same picture at another size (or none).
    /// <paramref name="opaque"/>: the exact texture covers every one of its pixels fully.
    /// </summary>
    public Texture2D? Get(TextureKey key, out bool opaque)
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
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
            _textures.Remove(key);
            _bytes -= key.Bytes;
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
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
            _textures.Remove(key);
            _bytes -= key.Bytes;
        }
    }

    private (RasterImage Image, bool Opaque)? Rasterize(TextureKey key)
    {
        try
        {
            var image = Draw(key.Source, key.Width, key.Height, key.Tint);
            return image is null ? null : (image, RasterCompositing.IsOpaque(image));
        }
        catch (PictureException e)
        {
            lock (_reported)
            {
                if (_reported.Add(e.PictureSource))
                {
                    diagnostics.Warn($"error: {e.Message}");
                }
            }
            return null;
        }
    }

    private RasterImage? Draw(object source, int width, int height, Rgba? tint)
    {
        // pictures from files are kept on disk between runs: a start then draws no SVG at all
        string? entry = disk is null ? null : PictureDiskCache.EntryName(source, width, height, tint);
        if (entry is not null && disk!.TryRead(entry, width, height) is { } stored)
        {
            return stored;
        }
        var image = Rasterize(source, width, height, tint);
        if (entry is not null && image is not null)
        {
            disk!.Write(entry, image);
        }
        return image;
    }

    private RasterImage? Rasterize(object source, int width, int height, Rgba? tint) => source switch
    {
        string path => cache.GetOrRasterize(path, width, height, tint),
        byte[] data => SvgRasterizer.Rasterize(data, width, height, tint, "picture data"),
        HaloSource halo when Draw(halo.Picture, width, height, tint) is { } glow && Draw(halo.Picture, halo.FigureWidth, halo.FigureHeight, null) is { } figure
            => RasterCompositing.Over(glow, figure),
        LiftedSource lifted => DrawLifted(lifted, width, height, tint),
        OutlineSource outline when Draw(outline.Picture, outline.FigureWidth, outline.FigureHeight, outline.Fill) is { } picture
            => RasterCompositing.Outline(picture, outline.Reach, tint ?? new Rgba(0xff, 0xff, 0xff)),
        ShadowSource shadow when Draw(shadow.Picture, shadow.FigureWidth, shadow.FigureHeight, tint) is { } mask
            => RasterCompositing.SoftShadow(mask, width, height, shadow.Blur),
        _ => null,
    };

    /// <summary>Shadow, then glow, then the figure, each centred on a clear picture of the whole size.</summary>
    private RasterImage? DrawLifted(LiftedSource l, int width, int height, Rgba? glowTint)
    {
        if (Draw(l.Picture, l.FigureWidth, l.FigureHeight, l.Shadow) is not { } mask
            || Draw(l.Picture, l.FigureWidth + (2 * l.GlowReach), l.FigureHeight + (2 * l.GlowReach), glowTint) is not { } glow
            || Draw(l.Picture, l.FigureWidth, l.FigureHeight, null) is not { } figure)
        {
            return null;
        }
        var shadow = RasterCompositing.SoftShadow(mask, width, height, l.Blur, l.ShadowX, l.ShadowY, l.ShadowOpacity);
        return RasterCompositing.Over(RasterCompositing.Over(shadow, glow), figure);
    }

    private void Upload(TextureKey key, RasterImage image, bool opaque)
    {
        fixed (byte* pixels = image.Pixels)
        {
            var raster = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(raster);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Point); // drawn pixel for pixel (see SceneRenderer)
            _textures[key] = (texture, opaque, _stamp);
            _bytes += key.Bytes;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        }
        _textures.Clear();
        _bytes = 0;
    }
}
