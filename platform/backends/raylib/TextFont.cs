using Raylib_cs;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The typeface for text in scenes (level numbers, the grown-ups' settings): a bold sans-serif font of the desktop,
/// loaded large and smoothed so it stays round at any window size. Without one of the usual font files the window
/// library's own small pixel font is used; the game looks plainer but works the same.
/// The glyphs are rasterised, packed and shrunk into mipmaps on a worker while the window opens (none of it needs
/// OpenGL, and the driver's own mipmap generation is slow in software); only the upload waits for the window.
/// </summary>
internal static unsafe class TextFont
{
    /// <summary>Pixel height the glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    private const int LoadSize = 96;

    /// <summary>Empty pixels around each glyph in the atlas, so that smoothing never bleeds in a neighbour.</summary>
    private const int GlyphPadding = 4;

    /// <summary>A font ready to upload: glyphs and their places in the atlas (the window library's memory) and the atlas with its mipmaps.</summary>
    internal sealed class Prepared(nint glyphs, nint recs, int count, Image atlas)
    {
        public GlyphInfo* Glyphs => (GlyphInfo*)glyphs;
        public Rectangle* Recs => (Rectangle*)recs;
        public int Count => count;
        public Image Atlas => atlas;
    }

    /// <summary>Starts preparing the first font found on a worker; the task gives null when there is none.</summary>
    public static Task<Prepared?> PrepareAsync() => Task.Run(() =>
    {
        try
        {
            foreach (string path in FontFiles.Candidates)
            {
                if (File.Exists(path) && Prepare(File.ReadAllBytes(path)) is { } prepared)
                {
                    return prepared;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    });

    private static Prepared? Prepare(byte[] file)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, LoadSize, null, 0, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        const int count = 95; // the printable ASCII characters, the library's default set
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, LoadSize, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        Raylib_cs.Raylib.ImageMipmaps(&atlas);
        return new Prepared((nint)glyphs, (nint)recs, count, atlas);
    }

    /// <summary>Uploads the prepared font (waiting for it if need be); true when it is a real font (false: the default pixel font).</summary>
    public static bool Load(Task<Prepared?> preparing, out Font font)
    {
        if (preparing.GetAwaiter().GetResult() is { } prepared)
        {
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib_cs.Raylib.UnloadImage(prepared.Atlas);
            if (texture.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font = new Font
                {
                    BaseSize = LoadSize,
                    GlyphCount = prepared.Count,
                    GlyphPadding = GlyphPadding,
                    Texture = texture,
                    Recs = prepared.Recs,
                    Glyphs = prepared.Glyphs,
                };
                return true;
            }
            Raylib_cs.Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
            Raylib_cs.Raylib.MemFree(prepared.Recs);
        }
        font = Raylib_cs.Raylib.GetFontDefault();
        return false;
    }
}
