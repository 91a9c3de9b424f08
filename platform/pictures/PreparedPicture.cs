namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// A parent's picture ready to play with: its cut-out (a PNG with straight alpha in the cache folder, trimmed to the
/// object, at most <see cref="PictureCutout.MaxSide"/> pixels on its long side) and a small alpha mask of it for
/// comparing silhouettes.
/// </summary>
/// <param name="Source">The picture's file.</param>
/// <param name="CutoutPath">The cut-out PNG.</param>
/// <param name="Width">Width of the cut-out, in pixels.</param>
/// <param name="Height">Height of the cut-out, in pixels.</param>
/// <param name="Mask">The cut-out's alpha, scaled down to <paramref name="MaskWidth"/> × <paramref name="MaskHeight"/>, row-major.</param>
/// <param name="MaskWidth">Width of the mask (at most <see cref="PictureCutout.MaskSide"/>).</param>
/// <param name="MaskHeight">Height of the mask (at most <see cref="PictureCutout.MaskSide"/>).</param>
public sealed record PreparedPicture(string Source, string CutoutPath, int Width, int Height, byte[] Mask, int MaskWidth, int MaskHeight)
{
    /// <summary>The picture's own size, in pixels, as shown (its orientation applied).</summary>
    public int SourceWidth { get; init; }

    /// <inheritdoc cref="SourceWidth"/>
    public int SourceHeight { get; init; }

    /// <summary>Where the cut-out lies in the picture, in the picture's own pixels.</summary>
    public PictureArea SourceArea { get; init; }

    /// <summary>True when the object was cut from a background; false when the picture's own transparency was used.</summary>
    public bool CutFromBackground { get; init; }
}
