namespace ShadowMatch.Platform.Text;

/// <summary>
/// The bidirectional type, mirror image and bracket pairing of a character: the type from the Unicode Character
/// Database's table (the runtime has none of its own), mirror images and bracket pairs for the brackets and the few
/// other characters interface text uses.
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

    /// <summary>The bidirectional type of <paramref name="codePoint"/>, from the Unicode Character Database (<see cref="BidiClassTable"/>).</summary>
    public static BidiClass ClassOf(int codePoint)
    {
        var ranges = BidiClassTable.Ranges;
        uint key = ((uint)codePoint << 8) | 0xff;
        int lo = 0, hi = ranges.Length - 1;
        while (lo < hi)
        {
            // the last range that starts at or before the code point
            int mid = (lo + hi + 1) / 2;
            if (ranges[mid] <= key)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return codePoint < 0 || codePoint > 0x10FFFF || ranges[lo] > key ? BidiClass.L : (BidiClass)(ranges[lo] & 0xff);
    }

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
