using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Draws the picture of a <see cref="TextureKey"/> on a worker thread: from the disk cache when it is there, else
/// from its SVG (files through the shared <see cref="PictureCache"/>), glows, shadows and outlines made from the
/// figure's own picture. A window backend uploads the result as a texture.
/// </summary>
internal sealed class PictureRaster(PictureCache cache, PictureDiskCache? disk, EngineDiagnostics diagnostics)
{
    private readonly HashSet<string> _reported = [];

    /// <summary>The picture of <paramref name="key"/> and whether it covers all its pixels; null when it cannot be drawn (reported once per picture).</summary>
    public (RasterImage Image, bool Opaque)? Rasterize(TextureKey key)
    {
        try
        {
            var image = Draw(key.Source, key.Width, key.Height, key.Tint);
            return image is null ? null : (image, RasterCompositing.IsOpaque(image));
        }
        catch (PictureException e)
        {
            lock (_reported)
            {
                if (_reported.Add(e.PictureSource))
                {
                    diagnostics.Warn($"error: {e.Message}");
                }
            }
            return null;
        }
    }

    private RasterImage? Draw(object source, int width, int height, Rgba? tint)
    {
        // pictures from files are kept on disk between runs: a start then draws no SVG at all
        string? entry = disk is null ? null : PictureDiskCache.EntryName(source, width, height, tint);
        if (entry is not null && disk!.TryRead(entry, width, height) is { } stored)
        {
            return stored;
        }
        var image = Rasterize(source, width, height, tint);
        if (entry is not null && image is not null)
        {
            disk!.Write(entry, image);
        }
        return image;
    }

    private RasterImage? Rasterize(object source, int width, int height, Rgba? tint) => source switch
    {
        string path => cache.GetOrRasterize(path, width, height, tint),
        byte[] data => SvgRasterizer.Rasterize(data, width, height, tint, "picture data"),
        HaloSource halo when Draw(halo.Picture, width, height, tint) is { } glow && Draw(halo.Picture, halo.FigureWidth, halo.FigureHeight, null) is { } figure
            => RasterCompositing.Over(glow, figure),
        LiftedSource lifted => DrawLifted(lifted, width, height, tint),
        OutlineSource outline when Draw(outline.Picture, outline.FigureWidth, outline.FigureHeight, outline.Fill) is { } picture
            => RasterCompositing.Outline(picture, outline.Reach, tint ?? new Rgba(0xff, 0xff, 0xff)),
        ShadowSource shadow when Draw(shadow.Picture, shadow.FigureWidth, shadow.FigureHeight, tint) is { } mask
            => RasterCompositing.SoftShadow(mask, width, height, shadow.Blur),
        _ => null,
    };

    /// <summary>Shadow, then glow, then the figure, each centred on a clear picture of the whole size.</summary>
    private RasterImage? DrawLifted(LiftedSource l, int width, int height, Rgba? glowTint)
    {
        if (Draw(l.Picture, l.FigureWidth, l.FigureHeight, l.Shadow) is not { } mask
            || Draw(l.Picture, l.FigureWidth + (2 * l.GlowReach), l.FigureHeight + (2 * l.GlowReach), glowTint) is not { } glow
            || Draw(l.Picture, l.FigureWidth, l.FigureHeight, null) is not { } figure)
        {
            return null;
        }
        var shadow = RasterCompositing.SoftShadow(mask, width, height, l.Blur, l.ShadowX, l.ShadowY, l.ShadowOpacity);
        return RasterCompositing.Over(RasterCompositing.Over(shadow, glow), figure);
    }
}
