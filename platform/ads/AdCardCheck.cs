using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Ads;

/// <summary>What every card must be, whichever network served it. Runs off the main thread: it draws the picture once.</summary>
internal static class AdCardCheck
{
    /// <summary>Size of the trial drawing; small, it only proves the picture draws.</summary>
    private const int TrialWidth = 64;
    private const int TrialHeight = 36;

    /// <summary>Null when the card is fit to show, else the error text of the failed load.</summary>
    public static string? Problem(AdCard card, int maxPictureBytes)
    {
        if (card.Picture.Length == 0)
        {
            return $"{card.Source}: the picture is empty";
        }
        if (card.Picture.Length > maxPictureBytes)
        {
            return $"{card.Source}: the picture is larger than {maxPictureBytes} bytes";
        }
        if (!IsHttpsAddress(card.Link))
        {
            return $"{card.Source}: the link \"{Shorten(card.Link)}\" is not an https address";
        }
        try
        {
            SvgRasterizer.Rasterize(card.Picture, TrialWidth, TrialHeight, sourceName: card.Source);
        }
        catch (PictureException e)
        {
            return e.Message;
        }
        return null;
    }

    public static bool IsHttpsAddress(string? link) =>
        link is not null
        && DesktopUrlOpener.IsWebAddress(link)
        && link.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Keeps an error text one readable line when a server sends something huge.</summary>
    internal static string Shorten(string text, int max = 120)
    {
        var flat = new string([.. text.Take(max + 1).Select(c => char.IsControl(c) ? ' ' : c)]);
        return flat.Length > max ? flat[..max] + "…" : flat;
    }
}
