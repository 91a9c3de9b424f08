using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// A picture read from its file: its pixels as shown (orientation applied), scaled down to the working size, and
/// the picture's own size before scaling.
/// </summary>
internal sealed record DecodedPicture(RasterImage Image, int SourceWidth, int SourceHeight, bool HasTransparency)
{
    /// <summary>Source pixels per working pixel.</summary>
    public float Scale => (float)SourceWidth / Image.Width;
}
