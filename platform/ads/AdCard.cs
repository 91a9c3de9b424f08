namespace ShadowMatch.Platform.Ads;

/// <summary>One ad as a network serves it: an SVG picture and the https address its press opens.</summary>
/// <param name="picture">SVG text as UTF-8 bytes.</param>
/// <param name="link">Opened when the picture is pressed; must be an https address.</param>
/// <param name="source">Where the card came from (a file or an address), for error texts.</param>
public sealed class AdCard(byte[] picture, string link, string source)
{
    public byte[] Picture { get; } = picture;
    public string Link { get; } = link;
    public string Source { get; } = source;
}
