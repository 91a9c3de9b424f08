/*
 * Uploads a rasterised text line into a static SDL texture and later destroys it, passing handles
 * as nint because pointers cannot be type arguments.
 */
using SDL;
using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>Text line textures for SDL's renderer (the bookkeeping is <see cref="TextLineBook{TTexture}"/>'s); a texture is an <c>SDL_Texture*</c>.</summary>
internal sealed unsafe class SdlText(SDL_Renderer* renderer) : TextLineBook<nint>
{
    protected override nint? Create(RasterImage image)
    {
        var texture = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, image.Width, image.Height);
        if (texture is null)
        {
            return null;
        }
        fixed (byte* p = image.Pixels)
        {
            // Pitch is bytes per row, four per pixel without padding: a 200-pixel-wide line gives
            // 800.
            SDL3.SDL_UpdateTexture(texture, null, (nint)p, image.Width * 4);
        }
        SDL3.SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // Nearest sampling keeps glyph edges sharp; SDL's default linear filter would blend
        // neighbouring texels at fractional positions.
        SDL3.SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return (nint)texture;
    }

    protected override void Destroy(nint texture) => SDL3.SDL_DestroyTexture((SDL_Texture*)texture);
}
