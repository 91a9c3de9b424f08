using Raylib_cs;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The typeface for text in scenes (level numbers, the grown-ups' settings): a bold sans-serif font of the desktop,
/// loaded large and smoothed so it stays round at any window size. Without one of the usual font files the window
/// library's own small pixel font is used; the game looks plainer but works the same.
/// </summary>
internal static class TextFont
{
    /// <summary>Pixel height the glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    private const int LoadSize = 96;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>Loads the first font found; true when it is a real font (false: the default pixel font).</summary>
    public static bool Load(out Font font)
    {
        foreach (string path in Candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }
            font = Raylib_cs.Raylib.LoadFontEx(path, LoadSize, null, 0);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                var texture = font.Texture;
                Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return true;
            }
        }
        font = Raylib_cs.Raylib.GetFontDefault();
        return false;
    }
}
