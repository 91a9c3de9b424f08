namespace ShadowMatch.Platform.Graphics;

/// <summary>
/// Rasterised pictures kept for reuse, least recently used dropped first once the total pixel bytes pass the
/// capacity. Thread-safe: a scene load can rasterise ahead on a worker while the frame loop reads finished
/// images. Two callers asking for the same picture at once share one rasterisation.
/// </summary>
public sealed class PictureCache
{
    public const long DefaultCapacityBytes = 256L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<PictureKey, LinkedListNode<(PictureKey Key, RasterImage Image)>> _entries = [];
    private readonly LinkedList<(PictureKey Key, RasterImage Image)> _recent = []; // most recent first
    private readonly Dictionary<PictureKey, Lazy<RasterImage>> _inFlight = [];
    private long _totalBytes;

    public PictureCache(long capacityBytes = DefaultCapacityBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacityBytes);
        CapacityBytes = capacityBytes;
    }

    public long CapacityBytes { get; }

    public long TotalBytes
    {
        get
        {
            lock (_gate)
            {
                return _totalBytes;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _entries.Count;
            }
        }
    }

    /// <summary>The cached image for this file, size and tint, rasterising it first when it is not held.</summary>
    /// <remarks>A PNG, JPEG or WebP file is drawn by <see cref="BitmapRasterizer"/>, anything else as SVG.</remarks>
    /// <exception cref="PictureException">The file is missing or not a drawable picture (nothing is cached then).</exception>
    public RasterImage GetOrRasterize(string svgFilePath, int width, int height, Rgba? tint = null)
    {
        ArgumentNullException.ThrowIfNull(svgFilePath);
        return GetOrRasterize(new PictureKey(Path.GetFullPath(svgFilePath), width, height, tint));
    }

    /// <inheritdoc cref="GetOrRasterize(string, int, int, Rgba?)"/>
    public RasterImage GetOrRasterize(PictureKey key)
    {
        Lazy<RasterImage>? work;
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var node))
            {
                Touch(node);
                return node.Value.Image;
            }

            if (!_inFlight.TryGetValue(key, out work))
            {
                work = new Lazy<RasterImage>(
                    () => BitmapRasterizer.Draws(key.Path)
                        ? BitmapRasterizer.Rasterize(key.Path, key.Width, key.Height, key.Tint)
                        : SvgRasterizer.Rasterize(key.Path, key.Width, key.Height, key.Tint),
                    LazyThreadSafetyMode.ExecutionAndPublication);
                _inFlight[key] = work;
            }
        }

        RasterImage image;
        try
        {
            image = work.Value;
        }
        catch
        {
            lock (_gate)
            {
                RemoveInFlight(key, work);
            }

            throw;
        }

        lock (_gate)
        {
            if (RemoveInFlight(key, work))
            {
                Insert(key, image);
            }
        }

        return image;
    }

    /// <summary>Rasterises on a worker thread; the frame loop later finds the image with <see cref="TryGet"/>.</summary>
    public Task<RasterImage> RasterizeAheadAsync(string svgFilePath, int width, int height, Rgba? tint = null) =>
        Task.Run(() => GetOrRasterize(svgFilePath, width, height, tint));

    /// <summary>The cached image, if held; never rasterises.</summary>
    public bool TryGet(string svgFilePath, int width, int height, Rgba? tint, out RasterImage? image)
    {
        ArgumentNullException.ThrowIfNull(svgFilePath);
        var key = new PictureKey(Path.GetFullPath(svgFilePath), width, height, tint);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var node))
            {
                Touch(node);
                image = node.Value.Image;
                return true;
            }
        }

        image = null;
        return false;
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
            _recent.Clear();
            _totalBytes = 0;
        }
    }

    private bool RemoveInFlight(PictureKey key, Lazy<RasterImage> work)
    {
        if (_inFlight.TryGetValue(key, out var current) && ReferenceEquals(current, work))
        {
            _inFlight.Remove(key);
            return true;
        }

        return false;
    }

    private void Touch(LinkedListNode<(PictureKey Key, RasterImage Image)> node)
    {
        _recent.Remove(node);
        _recent.AddFirst(node);
    }

    private void Insert(PictureKey key, RasterImage image)
    {
        if (image.ByteCount > CapacityBytes || _entries.ContainsKey(key))
        {
            return; // larger than the whole cache: hand it out, keep nothing
        }

        while (_totalBytes + image.ByteCount > CapacityBytes && _recent.Last is { } oldest)
        {
            _recent.RemoveLast();
            _entries.Remove(oldest.Value.Key);
            _totalBytes -= oldest.Value.Image.ByteCount;
        }

        _entries[key] = _recent.AddFirst((key, image));
        _totalBytes += image.ByteCount;
    }
}
