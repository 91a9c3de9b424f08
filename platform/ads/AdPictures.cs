using System.Text;

namespace ShadowMatch.Platform.Ads;

/// <summary>The ad window's own pictures, made here so that the package needs no game asset.</summary>
internal static class AdPictures
{
    /// <summary>Dims the whole canvas under the card.</summary>
    public static readonly byte[] Backdrop = Encoding.UTF8.GetBytes(
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1920 1080"><rect width="1920" height="1080" fill="#0b0e1a" fill-opacity="0.86"/></svg>""");

    /// <summary>A big round close button: white disc, dark ring, thick dark cross.</summary>
    public static readonly byte[] Close = Encoding.UTF8.GetBytes(
        """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 160 160">
          <circle cx="80" cy="80" r="74" fill="#2b2d42"/>
          <circle cx="80" cy="80" r="62" fill="#ffffff"/>
          <path d="M52 52 108 108M108 52 52 108" stroke="#2b2d42" stroke-width="18" stroke-linecap="round"/>
        </svg>
        """);
}
