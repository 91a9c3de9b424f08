using Raylib_cs;
using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>A rasterised picture or text line put on the graphics card as one texture, drawn pixel for pixel unless scaled.</summary>
internal static unsafe class RaylibTexture
{
    /// <summary>The texture, or null when the graphics card could not take it.</summary>
    public static Texture2D? From(RasterImage image)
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
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return texture;
        }
    }
}
