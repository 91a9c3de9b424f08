using Raylib_cs;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>Picture textures on the graphics card, through raylib (the bookkeeping is <see cref="TextureBook{TTexture}"/>'s).</summary>
internal sealed class TextureStore(PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics)
    : TextureBook<Texture2D>(cache, disk, diagnostics)
{
    /// <inheritdoc cref="TextureBook{TTexture}.Find"/>
    public Texture2D? Get(TextureKey key, out bool opaque) => Find(key, out opaque);

    protected override Texture2D? Create(RasterImage image) => RaylibTexture.From(image);

    protected override void Destroy(Texture2D texture) => Raylib_cs.Raylib.UnloadTexture(texture);
}
