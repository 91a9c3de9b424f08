namespace ShadowMatch.Platform.Scenes;

/// <summary>Colours in scene data: "#rrggbb" or "#rrggbbaa".</summary>
public static class ColourText
{
    public static bool IsValid(string text) =>
        text.Length is 7 or 9 && text[0] == '#' && text.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") is false;

    /// <summary>(r, g, b, a) of a valid colour text.</summary>
    public static (byte R, byte G, byte B, byte A) Parse(string text)
    {
        if (!IsValid(text))
        {
            throw new FormatException($"\"{text}\" is not a colour like \"#2b2d42\"");
        }
        byte Hex(int at) => Convert.ToByte(text.Substring(at, 2), 16);
        return (Hex(1), Hex(3), Hex(5), text.Length == 9 ? Hex(7) : (byte)255);
    }
}
