using System.Text;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// Tells from a file's first bytes what it is, before any decoder sees it: an SVG picture, or a kind of file that
/// cannot be read here, named so a parent knows what to do with it.
/// </summary>
internal static class PictureSniffer
{
    /// <summary>Bytes looked at: enough for every signature and the start of an SVG.</summary>
    public const int HeadLength = 4096;

    private static readonly string[] HeicBrands = ["heic", "heix", "hevc", "hevx", "heim", "heis", "mif1", "msf1"];
    private static readonly string[] AvifBrands = ["avif", "avis"];

    /// <summary>Why a file of this kind is left out, whatever its name; null when a decoder may try it.</summary>
    public static string? Refusal(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 12 && head[4..8].SequenceEqual("ftyp"u8))
        {
            string brand = Encoding.ASCII.GetString(head[8..12]);
            return HeicBrands.Contains(brand) ? "HEIC pictures cannot be read here: save it as JPEG"
                : AvifBrands.Contains(brand) ? "AVIF pictures cannot be read here: save it as JPEG or PNG"
                : "a video or other media file, not a picture";
        }
        if (head.StartsWith("II*\0"u8) || head.StartsWith("MM\0*"u8))
        {
            return "TIFF pictures cannot be read here: save it as JPEG or PNG";
        }
        if (head.StartsWith("%PDF"u8))
        {
            return "a PDF document, not a picture: save the picture in it as JPEG or PNG";
        }
        if (head.StartsWith("8BPS"u8))
        {
            return "Photoshop files cannot be read here: save it as PNG";
        }
        if (head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0x0A]) || head.StartsWith("\0\0\0\u000cJXL "u8))
        {
            return "JPEG XL pictures cannot be read here: save it as JPEG";
        }
        if (head.StartsWith((ReadOnlySpan<byte>)[0x1F, 0x8B]))
        {
            return "a compressed file (such as .svgz), not a picture: save it as plain SVG, PNG or JPEG";
        }
        if (head.StartsWith("PK\u0003\u0004"u8) || head.StartsWith("Rar!"u8) || head.StartsWith("7z"u8))
        {
            return "an archive, not a picture: unpack it and put the pictures themselves in the folder";
        }
        return null;
    }

    /// <summary>True when the file starts like an SVG document (XML whose root element is svg).</summary>
    public static bool LooksLikeSvg(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            head = head[3..];
        }
        int start = 0;
        while (start < head.Length && head[start] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            start++;
        }
        if (start >= head.Length || head[start] != '<')
        {
            return false;
        }
        return head[start..].IndexOf("<svg"u8) >= 0;
    }
}
