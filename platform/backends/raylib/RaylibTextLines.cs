using Raylib_cs;
using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>Text line textures on the graphics card, through raylib (the bookkeeping is <see cref="TextLineBook{TTexture}"/>'s).</summary>
internal sealed class RaylibTextLines : TextLineBook<Texture2D>
{
    protected override Texture2D? Create(RasterImage image) => RaylibTexture.From(image);

    protected override void Destroy(Texture2D texture) => Raylib_cs.Raylib.UnloadTexture(texture);
}
