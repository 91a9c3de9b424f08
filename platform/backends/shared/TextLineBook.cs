using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// A window's text textures: each line (text, pixel size, direction) shaped and drawn once by <see cref="TextRaster"/>
/// in white and kept as a texture, which the renderer draws in the line's colour. The lines of a scene are drawn on
/// workers while the scene starts (<see cref="Request"/>); a line asked for while drawing that no worker has finished
/// (a status line that changed) is drawn then, which takes a fraction of a millisecond; the frame never waits for a
/// worker. Lines not drawn since the scene before are freed
/// when the next scene starts. A backend makes and frees its own kind of texture.
/// </summary>
internal abstract class TextLineBook<TTexture>(TextFonts? fonts = null) : IDisposable
    where TTexture : struct
{
    /// <summary>Lines kept as textures; past this the least recently drawn are freed.</summary>
    private const int MostKept = 256;

    private readonly Dictionary<Key, (TextLine<TTexture> Line, long LastUsed)> _lines = [];
    private readonly Dictionary<Key, Task<RasterImage?>> _pending = [];
    private readonly HashSet<Key> _failed = [];
    private long _scene;
    private Scene? _current;
    private float _scale;

    /// <summary>
    /// Where the game's own lines are kept between runs, as pictures among the others: a line drawn once is read back
    /// on later runs without opening the fonts. Null: every line is drawn.
    /// </summary>
    public PictureDiskCache? Disk { get; init; }

    /// <summary>
    /// The window is being resized: a line asked for at a new size while another size of it is at hand is drawn from
    /// that one, scaled, and not drawn anew (the size will have changed again by the next frame).
    /// </summary>
    public bool HoldNewSizes { get; set; }

    /// <summary>
    /// Starts drawing every line of <paramref name="scene"/> on workers at <paramref name="scale"/> pixels per canvas
    /// unit (again after a resize); a scene other than the last one first frees the lines of the scene before it.
    /// </summary>
    public void Prepare(Scene scene, float scale)
    {
        if (!ReferenceEquals(scene, _current))
        {
            _current = scene;
            NextScene();
        }
        else if (scale != _scale)
        {
            FreeAll(); // the window settled at a new size: the lines of the sizes it went through are of no more use
        }
        _scale = scale;
        foreach (var obj in scene.Objects)
        {
            if (!string.IsNullOrEmpty(obj.Text))
            {
                Request(obj.Text, obj.DrawnFontSize * scale, obj.TextDirection);
            }
        }
    }

    /// <summary>Starts drawing a line on a worker unless it is at hand or on its way.</summary>
    public void Request(string text, float size, TextDirection? direction)
    {
        var key = Key.Of(text, size, direction);
        if (key is null || _lines.ContainsKey(key.Value) || _pending.ContainsKey(key.Value))
        {
            return;
        }
        _pending[key.Value] = Task.Run(() => Draw(key.Value));
    }

    /// <summary>The texture of a line at <paramref name="size"/> pixels; null for a line with nothing to draw.</summary>
    public TextLine<TTexture>? Get(string text, float size, TextDirection? direction)
    {
        if (Key.Of(text, size, direction) is not { } key)
        {
            return null;
        }
        if (_lines.TryGetValue(key, out var kept))
        {
            _lines[key] = kept with { LastUsed = _scene };
            return kept.Line;
        }
        if (_failed.Contains(key))
        {
            return null;
        }
        if (HoldNewSizes && !_pending.ContainsKey(key) && StandIn(key) is { } standIn)
        {
            return standIn;
        }
        RasterImage? image;
        try
        {
            // a worker's line if it is done; otherwise it is drawn here rather than waited for (the worker may still be
            // queued behind the scene's pictures)
            image = _pending.Remove(key, out var drawing) && drawing.IsCompletedSuccessfully
                ? drawing.Result
                : Draw(key);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
            or BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            image = null; // the drawing libraries are missing or refused the line: it is not shown, and not tried again
        }
        if (image is null || Create(image) is not { } texture)
        {
            _failed.Add(key);
            return null;
        }
        if (_lines.Count >= MostKept)
        {
            FreeLeastRecent();
        }
        var line = new TextLine<TTexture>(texture, image.Width, image.Height);
        _lines[key] = (line, _scene);
        return line;
    }

    /// <summary>
    /// The line's picture: from the disk when it was drawn on an earlier run, else drawn and kept there (written by
    /// another worker: neither the frame loop nor the scene's start waits for the disk).
    /// </summary>
    private RasterImage? Draw(Key key)
    {
        var disk = fonts is null ? Disk : null; // only the game's own fonts have a stamp to name the entry by
        string? name = disk is null ? null : PictureDiskCache.EntryNameOf(FormattableString.Invariant(
            $"text line\n{TextFonts.DefaultStamp}\n{key.QuarterPixels}\n{key.Direction}\n{key.Text}"));
        if (name is not null && disk!.TryRead(name, TextRaster.MostPixels) is { } kept)
        {
            return kept;
        }
        var image = TextRaster.Draw(fonts ?? TextFonts.Default, key.Text, key.Size, key.Direction);
        if (image is not null && name is not null)
        {
            _ = Task.Run(() => disk!.Write(name, image));
        }
        return image;
    }

    /// <summary>A new scene starts: lines neither drawn in the scene before nor in this one's are freed.</summary>
    private void NextScene()
    {
        foreach (var (key, kept) in _lines.Where(e => e.Value.LastUsed < _scene).ToList())
        {
            Destroy(kept.Line.Texture);
            _lines.Remove(key);
        }
        _pending.Clear(); // lines asked for and never drawn; their workers finish on their own
        _failed.Clear();
        _scene++;
    }

    /// <summary>The line at another size, scaled to this one; null when no size of it is at hand.</summary>
    private TextLine<TTexture>? StandIn(Key key)
    {
        foreach (var (k, kept) in _lines)
        {
            if (k.Text == key.Text && k.Direction == key.Direction)
            {
                _lines[k] = kept with { LastUsed = _scene };
                return kept.Line with { Scale = key.Size / k.Size };
            }
        }
        return null;
    }

    private void FreeAll()
    {
        foreach (var kept in _lines.Values)
        {
            Destroy(kept.Line.Texture);
        }
        _lines.Clear();
    }

    private void FreeLeastRecent()
    {
        foreach (var (key, kept) in _lines.OrderBy(e => e.Value.LastUsed).Take(MostKept / 4).ToList())
        {
            Destroy(kept.Line.Texture);
            _lines.Remove(key);
        }
    }

    /// <summary>A texture of the window library holding <paramref name="image"/> (straight-alpha RGBA bytes); null if it could not be made.</summary>
    protected abstract TTexture? Create(RasterImage image);

    protected abstract void Destroy(TTexture texture);

    public void Dispose() => FreeAll();

    /// <summary>A line as it is kept: its size in quarter pixels, so sizes a hair apart share a texture.</summary>
    private readonly record struct Key(string Text, int QuarterPixels, TextDirection? Direction)
    {
        public float Size => QuarterPixels / 4f;

        public static Key? Of(string text, float size, TextDirection? direction)
        {
            if (string.IsNullOrEmpty(text) || !float.IsFinite(size) || size <= 0 || size > 4000)
            {
                return null;
            }
            return new Key(text, Math.Max(1, (int)MathF.Round(size * 4f)), direction);
        }
    }
}
