using SDL;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>Picture textures of SDL's renderer (the bookkeeping is <see cref="TextureBook{TTexture}"/>'s).</summary>
internal sealed unsafe class SdlTextureStore(SDL_Renderer* renderer, PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics)
    : TextureBook<nint>(cache, disk, diagnostics)
{
    /// <summary>The texture for <paramref name="key"/>; while it is on its way, the same picture at another size (or none).</summary>
    public SDL_Texture* Get(TextureKey key) => Find(key, out _) is { } texture ? (SDL_Texture*)texture : null;

    protected override nint? Create(RasterImage image)
    {
        // the pixels are R, G, B, A bytes with straight alpha: SDL's ABGR8888 on a little-endian machine
        var texture = SDL3.SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, image.Width, image.Height);
        if (texture is null)
        {
            return null;
        }
        fixed (byte* pixels = image.Pixels)
        {
            SDL3.SDL_UpdateTexture(texture, null, (nint)pixels, image.Width * 4);
        }
        SDL3.SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        return (nint)texture;
    }

    protected override void Destroy(nint texture) => SDL3.SDL_DestroyTexture((SDL_Texture*)texture);
}
