using System.Globalization;

namespace ShadowMatch.Platform.Text;

/// <summary>
/// The bidirectional type, mirror image and bracket pairing of a character. Built from the Unicode blocks and general
/// categories (the runtime carries categories even without its globalisation data): right-to-left scripts by their
/// blocks, numbers and number punctuation by their code points, the rest by category.
/// </summary>
public static class BidiCharacters
{
    /// <summary>Opening brackets and the closing bracket of each, as pairs; each is the other's mirror image.</summary>
    private static readonly (int Open, int Close)[] Brackets =
    [
        ('(', ')'), ('[', ']'), ('{', '}'), (0x0F3A, 0x0F3B), (0x0F3C, 0x0F3D), (0x169B, 0x169C),
        (0x2045, 0x2046), (0x207D, 0x207E), (0x208D, 0x208E), (0x2308, 0x2309), (0x230A, 0x230B),
        (0x2329, 0x232A), (0x27E6, 0x27E7), (0x27E8, 0x27E9), (0x27EA, 0x27EB), (0x2983, 0x2984),
        (0x3008, 0x3009), (0x300A, 0x300B), (0x300C, 0x300D), (0x300E, 0x300F), (0x3010, 0x3011),
        (0xFE59, 0xFE5A), (0xFE5B, 0xFE5C), (0xFE5D, 0xFE5E), (0xFF08, 0xFF09), (0xFF3B, 0xFF3D), (0xFF5B, 0xFF5D),
    ];

    /// <summary>Characters drawn mirrored in right-to-left text that do not pair as brackets.</summary>
    private static readonly (int A, int B)[] Mirrors =
    [
        ('<', '>'), (0x00AB, 0x00BB), (0x2039, 0x203A), (0x2264, 0x2265), (0x226A, 0x226B),
        (0x2208, 0x220B), (0x2282, 0x2283), (0x2286, 0x2287), (0x22A2, 0x22A3), (0x2A7D, 0x2A7E),
    ];

    /// <summary>The bidirectional type of <paramref name="codePoint"/>.</summary>
    public static BidiClass ClassOf(int codePoint)
    {
        switch (codePoint)
        {
            case 0x200E: return BidiClass.L; // left-to-right mark
            case 0x200F: return BidiClass.R; // right-to-left mark
            case 0x061C: return BidiClass.AL; // Arabic letter mark
            case 0x09 or 0x0B or 0x1F: return BidiClass.S;
            case 0x0A or 0x0D or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029: return BidiClass.B;
            case 0x0C or 0x20 or 0x1680 or 0x2028 or 0x205F or 0x3000: return BidiClass.WS;
            case >= 0x2000 and <= 0x200A: return BidiClass.WS;
            case >= '0' and <= '9' or 0xB2 or 0xB3 or 0xB9 or 0x2070: return BidiClass.EN;
            case >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0x06F0 and <= 0x06F9 or >= 0xFF10 and <= 0xFF19: return BidiClass.EN;
            case >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605 or 0x06DD or 0x08E2: return BidiClass.AN;
            case >= 0x10E60 and <= 0x10E7E: return BidiClass.AN;
            case '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D: return BidiClass.ES;
            case '#' or '$' or '%' or 0xB0 or 0xB1 or 0x0609 or 0x060A or 0x066A or 0x2213 or 0x212E or 0xFE5F or 0xFE69 or 0xFE6A: return BidiClass.ET;
            case >= 0x2030 and <= 0x2034 or >= 0xFF03 and <= 0xFF05: return BidiClass.ET;
            case ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A: return BidiClass.CS;
            case 0xAD or 0x180E or >= 0x200B and <= 0x200D or >= 0x2060 and <= 0x2064 or 0xFEFF: return BidiClass.BN;
            case >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069: return BidiClass.BN; // explicit embeddings: a UI line needs none
            case 0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9: return BidiClass.ON;
        }
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeCategory.Control:
                return BidiClass.BN;
            case UnicodeCategory.Format:
                return BidiClass.BN;
            case UnicodeCategory.SpaceSeparator:
                return BidiClass.WS;
        }
        if (IsArabicLetterBlock(codePoint))
        {
            return BidiClass.AL;
        }
        if (IsRightToLeftBlock(codePoint))
        {
            return BidiClass.R;
        }
        return category switch
        {
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
                or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol
                or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => BidiClass.ON,
            _ => BidiClass.L,
        };
    }

    /// <summary>Arabic, Syriac, Thaana and their presentation forms: right-to-left letters that act on numbers.</summary>
    private static bool IsArabicLetterBlock(int c) =>
        c is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDCF or >= 0xFDF0 and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFE or >= 0x1EC70 and <= 0x1ECBF or >= 0x1ED00 and <= 0x1ED4F or >= 0x1EE00 and <= 0x1EEFF
            or >= 0x10D00 and <= 0x10D3F or >= 0x10F30 and <= 0x10F6F;

    /// <summary>Hebrew, N'Ko, Samaritan, Mandaic, the Hebrew presentation forms and the old right-to-left scripts.</summary>
    private static bool IsRightToLeftBlock(int c) =>
        c is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;

    /// <summary>The character drawn in place of <paramref name="codePoint"/> in right-to-left text: its mirror image, or itself.</summary>
    public static int Mirror(int codePoint)
    {
        foreach (var (open, close) in Brackets)
        {
            if (codePoint == open)
            {
                return close;
            }
            if (codePoint == close)
            {
                return open;
            }
        }
        foreach (var (a, b) in Mirrors)
        {
            if (codePoint == a)
            {
                return b;
            }
            if (codePoint == b)
            {
                return a;
            }
        }
        return codePoint;
    }

    /// <summary>
    /// The code point at <paramref name="index"/> and how many UTF-16 units it takes; a lone surrogate (text that is
    /// not valid Unicode) reads as the replacement character rather than failing.
    /// </summary>
    public static int CodePointAt(string text, int index, out int units)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        units = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>The closing bracket of <paramref name="codePoint"/> when it opens a bracket pair; -1 otherwise.</summary>
    public static int ClosingBracketOf(int codePoint)
    {
        foreach (var (open, close) in Brackets)
        {
            if (codePoint == open)
            {
                return close;
            }
        }
        return -1;
    }

    /// <summary>Whether <paramref name="codePoint"/> closes a bracket pair.</summary>
    public static bool IsClosingBracket(int codePoint)
    {
        foreach (var (_, close) in Brackets)
        {
            if (codePoint == close)
            {
                return true;
            }
        }
        return false;
    }
}
