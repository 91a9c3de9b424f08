using System.Runtime.InteropServices;
using Raylib_cs;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Pieces of a backdrop (the opaque picture that fills an area, as a scene's background does) kept in the window's
/// own pixel format, for the areas that decorative motion redraws again and again: a pulsing card, a wiggling figure.
/// The backdrop of such an area is then put back by a plain copy of memory instead of being shaded pixel by pixel,
/// which for Mesa's software renderer was half the work of such a frame. A piece is drawn once from the backdrop's
/// own texture, so what it puts back is that texture pixel for pixel; at most <see cref="Most"/> are kept, each
/// until its scene ends, the window's size changes or a newer one takes its place.
/// </summary>
internal sealed unsafe class BackdropCrops : IDisposable
{
    /// <summary>Pieces kept at once: the beckoning card; the hinted figure and its hand's way.</summary>
    private const int Most = 3;

    private readonly List<Crop> _crops = new(Most);
    private bool _refused; // the driver would not draw into a texture of the window's format: drawn as before

    /// <summary>
    /// Puts back what <paramref name="cover"/>'s texture shows inside <paramref name="clip"/> (window pixels), from a
    /// piece kept for it; false when no piece holds all of it. The scissor must be off.
    /// </summary>
    public bool TryCopy(in Backdrop cover, Rectangle clip, int windowHeight)
    {
        if (Find(cover, clip) is not { } crop)
        {
            return false;
        }
        int x = (int)clip.X, y = (int)clip.Y, w = (int)clip.Width, h = (int)clip.Height;
        int sx = x - crop.X, sy = y - crop.Y; // the piece's rows run from its top, as the window's memory does
        Rlgl.BindFramebuffer(ReadFramebuffer, crop.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // turned over in OpenGL's terms, which count the window's rows from the bottom: row for row in memory, so
        // the driver copies the rows as they are instead of drawing them
        rlBlitFramebuffer(sx, sy, sx + w, sy + h, x, windowHeight - y, x + w, windowHeight - y - h, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return true;
    }

    /// <summary>A piece holds all of <paramref name="clip"/> of <paramref name="cover"/>.</summary>
    public bool Holds(in Backdrop cover, Rectangle clip) => Find(cover, clip) is not null;

    /// <summary>
    /// Keeps the piece <paramref name="area"/> (window pixels, inside the backdrop) of <paramref name="cover"/>,
    /// drawn from <paramref name="texture"/>; the oldest piece goes when there are <see cref="Most"/>. Call outside
    /// a frame's drawing (it draws into a texture of its own).
    /// </summary>
    public void Keep(in Backdrop cover, Texture2D texture, Rectangle area)
    {
        if (_refused || area.Width < 1 || area.Height < 1)
        {
            return;
        }
        if (_crops.Count == Most)
        {
            Free(0);
        }
        int w = (int)area.Width, h = (int)area.Height;
        if (Create(w, h) is not { } target)
        {
            _refused = true;
            return;
        }
        Raylib_cs.Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD: a plain copy
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        // upside down in a render texture's terms: its first row in memory is the piece's top row, like the window's
        var source = new Rectangle(area.X - cover.X, area.Y - cover.Y, area.Width, -area.Height);
        Raylib_cs.Raylib.DrawTexturePro(texture, source, new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        _crops.Add(new Crop(cover, (int)area.X, (int)area.Y, w, h, target));
    }

    /// <summary>Frees the pieces of objects that are no longer in <paramref name="scene"/>.</summary>
    public void KeepOnly(Scene scene)
    {
        for (int i = _crops.Count - 1; i >= 0; i--)
        {
            if (_crops[i].Cover.Owner.Scene != scene)
            {
                Free(i);
            }
        }
    }

    /// <summary>Frees every piece (the window's size changed, or it closes).</summary>
    public void Clear()
    {
        for (int i = _crops.Count - 1; i >= 0; i--)
        {
            Free(i);
        }
    }

    public void Dispose() => Clear();

    private Crop? Find(in Backdrop cover, Rectangle clip)
    {
        foreach (var crop in _crops)
        {
            if (crop.Cover == cover && clip.X >= crop.X && clip.Y >= crop.Y && clip.X + clip.Width <= crop.X + crop.Width
                && clip.Y + clip.Height <= crop.Y + crop.Height)
            {
                return crop;
            }
        }
        return null;
    }

    private void Free(int i)
    {
        Raylib_cs.Raylib.UnloadRenderTexture(_crops[i].Target);
        _crops.RemoveAt(i);
    }

    /// <summary>A render texture in the window's pixel order (blue, green, red, alpha), or null when the driver refuses it.</summary>
    private static RenderTexture2D? Create(int width, int height)
    {
        uint texture;
        glGenTextures(1, &texture);
        glBindTexture(TextureTarget, texture);
        // an unsized format with the data's order: the driver stores it in that order, the window's
        glTexImage2D(TextureTarget, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        glTexParameteri(TextureTarget, MinFilter, Nearest);
        glTexParameteri(TextureTarget, MagFilter, Nearest);
        glBindTexture(TextureTarget, 0);
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            return null;
        }
        return target;
    }

    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBufferBit = 0x4000;
    private const int TextureTarget = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;

    [DllImport(Raylib_cs.Raylib.NativeLibName)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [DllImport("libGL.so.1")]
    private static extern void glGenTextures(int n, uint* textures);

    [DllImport("libGL.so.1")]
    private static extern void glBindTexture(int target, uint texture);

    [DllImport("libGL.so.1")]
    private static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [DllImport("libGL.so.1")]
    private static extern void glTexParameteri(int target, int name, int value);

    private sealed record Crop(Backdrop Cover, int X, int Y, int Width, int Height, RenderTexture2D Target);
}
