using SkiaSharp;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// The pictures of one folder, prepared on a worker thread in file name order: each PNG with transparency trimmed to
/// its object, written as a cut-out into the cache folder, with a small mask of it. The frame loop polls
/// <see cref="Version"/> and reads <see cref="Ready"/> and <see cref="LeftOut"/>; nothing here blocks it.
/// </summary>
public sealed class PictureFolder(string folder, string cacheFolder, PictureLimits? limits = null)
{
    private const int MaskSide = 64;
    private readonly object _gate = new();
    private readonly PictureLimits _limits = limits ?? PictureLimits.Default;
    private List<PreparedPicture> _ready = [];
    private List<LeftOutPicture> _leftOut = [];
    private Task? _work;
    private int _version;
    private bool _busy;

    public string Folder { get; } = Path.GetFullPath(folder);

    public string CacheFolder { get; } = Path.GetFullPath(cacheFolder);

    /// <summary>Changes whenever <see cref="Ready"/>, <see cref="LeftOut"/> or <see cref="Busy"/> does.</summary>
    public int Version
    {
        get
        {
            lock (_gate)
            {
                return _version;
            }
        }
    }

    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _busy;
            }
        }
    }

    public IReadOnlyList<PreparedPicture> Ready
    {
        get
        {
            lock (_gate)
            {
                return _ready;
            }
        }
    }

    public IReadOnlyList<LeftOutPicture> LeftOut
    {
        get
        {
            lock (_gate)
            {
                return _leftOut;
            }
        }
    }

    public event Action? Changed;

    public void Start() => Rescan();

    public void Prefer(string source)
    {
    }

    public void Rescan()
    {
        lock (_gate)
        {
            _busy = true;
            _version++;
            var previous = _work ?? Task.CompletedTask;
            _work = previous.ContinueWith(_ => Prepare(), TaskScheduler.Default);
        }
    }

    /// <summary>Waits until the folder is prepared (for tests and tools).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task? work;
        lock (_gate)
        {
            work = _work;
        }
        return work is null || work.Wait(timeout);
    }

    private void Prepare()
    {
        var ready = new List<PreparedPicture>();
        var leftOut = new List<LeftOutPicture>();
        string[] files = [];
        try
        {
            files = Directory.Exists(Folder) ? Directory.GetFiles(Folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                var (picture, reason) = PrepareOne(file);
                if (picture is not null)
                {
                    ready.Add(picture);
                }
                else
                {
                    leftOut.Add(new LeftOutPicture(file, reason!));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                leftOut.Add(new LeftOutPicture(file, "could not be read"));
            }
            lock (_gate)
            {
                _ready = [.. ready];
                _leftOut = [.. leftOut];
                _version++;
            }
            Changed?.Invoke();
        }
        lock (_gate)
        {
            _ready = ready;
            _leftOut = leftOut;
            _busy = false;
            _version++;
        }
        Changed?.Invoke();
    }

    private (PreparedPicture?, string?) PrepareOne(string file)
    {
        if (new FileInfo(file).Length > _limits.MaxBytes)
        {
            return (null, "too large");
        }
        using var bitmap = SKBitmap.Decode(file);
        if (bitmap is null)
        {
            return (null, "not a picture this game can read");
        }
        if ((long)bitmap.Width * bitmap.Height > _limits.MaxPixels)
        {
            return (null, "too large");
        }
        using var rgba = bitmap.Copy(SKColorType.Rgba8888);
        int w = rgba.Width, h = rgba.Height;
        int left = w, top = h, right = -1, bottom = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (rgba.GetPixel(x, y).Alpha > 16)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        if (right < 0)
        {
            return (null, "could not cut out: the picture is empty");
        }
        var area = SKRectI.Create(left, top, right - left + 1, bottom - top + 1);
        using var cut = new SKBitmap(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        rgba.ExtractSubset(cut, area);
        Directory.CreateDirectory(CacheFolder);
        string cutout = Path.Combine(CacheFolder, Path.GetFileNameWithoutExtension(file) + ".cutout.png");
        using (var image = SKImage.FromBitmap(cut))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(cutout))
        {
            data.SaveTo(stream);
        }
        float scale = MaskSide / (float)Math.Max(area.Width, area.Height);
        int mw = Math.Max(1, (int)MathF.Round(area.Width * scale)), mh = Math.Max(1, (int)MathF.Round(area.Height * scale));
        using var small = cut.Resize(new SKImageInfo(mw, mh, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear));
        var mask = new byte[mw * mh];
        for (int y = 0; y < mh; y++)
        {
            for (int x = 0; x < mw; x++)
            {
                mask[(y * mw) + x] = small.GetPixel(x, y).Alpha;
            }
        }
        return (new PreparedPicture(file, cutout, area.Width, area.Height, mask, mw, mh), null);
    }
}
