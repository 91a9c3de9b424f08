using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace ShadowMatch.Platform.Graphics;

/// <summary>A colour with straight (unpremultiplied) alpha, one byte per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Reads "#rrggbb" (opaque) or "#rrggbbaa", hex digits in either case.</summary>
    /// <exception cref="FormatException">The text is not one of those two forms.</exception>
    public static Rgba Parse(string text)
    {
        if (TryParse(text, out var colour))
        {
            return colour;
        }

        throw new FormatException(
            $"'{text}' is not a colour: expected \"#rrggbb\" or \"#rrggbbaa\" with hex digits, e.g. \"#2b2d42\"");
    }

    public static bool TryParse([NotNullWhen(true)] string? text, out Rgba colour)
    {
        colour = default;
        if (text is null || (text.Length != 7 && text.Length != 9) || text[0] != '#')
        {
            return false;
        }

        if (!TryHexByte(text, 1, out byte r) || !TryHexByte(text, 3, out byte g) || !TryHexByte(text, 5, out byte b))
        {
            return false;
        }

        byte a = 255;
        if (text.Length == 9 && !TryHexByte(text, 7, out a))
        {
            return false;
        }

        colour = new Rgba(r, g, b, a);
        return true;
    }

    /// <summary>"#rrggbb" when opaque, else "#rrggbbaa": the form <see cref="Parse"/> reads back.</summary>
    public override string ToString() => A == 255 ? $"#{R:x2}{G:x2}{B:x2}" : $"#{R:x2}{G:x2}{B:x2}{A:x2}";

    private static bool TryHexByte(string text, int start, out byte value) =>
        byte.TryParse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
}
