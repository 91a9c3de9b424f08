using Raylib_cs;
using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>Text line textures on the graphics card, through raylib (the bookkeeping is <see cref="TextLineBook{TTexture}"/>'s).</summary>
internal sealed unsafe class RaylibTextLines : TextLineBook<Texture2D>
{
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
            if (texture.Id == 0)
            {
                return null;
            }
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Point); // drawn pixel for pixel unless scaled
            return texture;
        }
    }

    protected override void Destroy(Texture2D texture) => Raylib_cs.Raylib.UnloadTexture(texture);
}
