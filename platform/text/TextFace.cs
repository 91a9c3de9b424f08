using HarfBuzzSharp;
using SkiaSharp;

namespace ShadowMatch.Platform.Text;

/// <summary>
/// One font file, open twice: for HarfBuzz, which turns characters into positioned glyphs, and for Skia, which draws
/// those glyphs. Both read the same file, so HarfBuzz's glyph numbers are Skia's. Metrics are in ems (font size 1).
/// Shaping with one face from several threads at once is safe: nothing in it changes once it is open.
/// </summary>
internal sealed class TextFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    private TextFace(string path, Blob blob, Face face, HarfBuzzSharp.Font font, SKTypeface typeface)
    {
        Path = path;
        _blob = blob;
        _face = face;
        Shaper = font;
        Typeface = typeface;
        UnitsPerEm = face.UnitsPerEm;
        if (font.TryGetHorizontalFontExtents(out var extents) && UnitsPerEm > 0)
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
        }
        if (Ascent <= 0 || Descent < 0)
        {
            Ascent = 0.9f;
            Descent = 0.25f;
        }
    }

    public string Path { get; }

    /// <summary>HarfBuzz's font, scaled to font units.</summary>
    public HarfBuzzSharp.Font Shaper { get; }

    public SKTypeface Typeface { get; }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline a line of this font takes, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline a line of this font takes, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>Whether the font draws <paramref name="codePoint"/> (rather than its empty box).</summary>
    public bool Has(int codePoint) => Shaper.TryGetGlyph(codePoint, out uint glyph) && glyph != 0;

    /// <summary>The font in <paramref name="path"/>; null when the file is missing or is not a font, or the font libraries cannot load.</summary>
    public static TextFace? Open(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        Blob? blob = null;
        Face? face = null;
        HarfBuzzSharp.Font? font = null;
        try
        {
            blob = Blob.FromFile(path);
            face = new Face(blob, 0);
            if (face.GlyphCount == 0 || face.UnitsPerEm <= 0 || SKTypeface.FromFile(path) is not { } typeface)
            {
                face.Dispose();
                blob.Dispose();
                return null;
            }
            font = new HarfBuzzSharp.Font(face);
            font.SetFunctionsOpenType();
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new TextFace(path, blob, face, font, typeface);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
            or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            font?.Dispose();
            face?.Dispose();
            blob?.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }
}
