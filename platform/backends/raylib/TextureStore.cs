using Raylib_cs;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>Picture textures on the graphics card, through raylib (the bookkeeping is <see cref="TextureBook{TTexture}"/>'s).</summary>
internal sealed unsafe class TextureStore(PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics)
    : TextureBook<Texture2D>(cache, disk, diagnostics)
{
    /// <inheritdoc cref="TextureBook{TTexture}.Find"/>
    public Texture2D? Get(TextureKey key, out bool opaque) => Find(key, out opaque);

    protected override Texture2D? Create(RasterImage image)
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
            return texture;
        }
    }

    protected override void Destroy(Texture2D texture) => Raylib_cs.Raylib.UnloadTexture(texture);
}
