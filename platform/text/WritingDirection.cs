namespace ShadowMatch.Platform.Text;

/// <summary>Which way a language or a text is written, for laying a screen out (a right-to-left language mirrors it).</summary>
public static class WritingDirection
{
    /// <summary>Languages written right to left in their usual script (ISO 639 codes).</summary>
    private static readonly HashSet<string> RightToLeftLanguages =
        new(["ar", "arc", "ckb", "dv", "fa", "he", "iw", "ji", "ks", "nqo", "ps", "sd", "syr", "ug", "ur", "yi"], StringComparer.OrdinalIgnoreCase);

    /// <summary>Scripts written right to left (ISO 15924 codes), for a tag that names its script ("az-Arab").</summary>
    private static readonly HashSet<string> RightToLeftScripts =
        new(["Adlm", "Arab", "Hebr", "Mand", "Nkoo", "Rohg", "Samr", "Syrc", "Thaa"], StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The direction of a language given as a language tag ("he", "ar-EG", "az-Arab") or a locale name as the
    /// environment gives it ("fa_IR.UTF-8"); left to right for anything unknown or empty.
    /// </summary>
    public static TextDirection OfLanguage(string? language)
    {
        if (string.IsNullOrWhiteSpace(language))
        {
            return TextDirection.LeftToRight;
        }
        string tag = language.Trim();
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            tag = tag[..cut];
        }
        var parts = tag.Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return TextDirection.LeftToRight;
        }
        foreach (string part in parts.Skip(1))
        {
            if (part.Length == 4 && char.IsAsciiLetter(part[0]))
            {
                return RightToLeftScripts.Contains(part) ? TextDirection.RightToLeft : TextDirection.LeftToRight;
            }
        }
        return RightToLeftLanguages.Contains(parts[0]) ? TextDirection.RightToLeft : TextDirection.LeftToRight;
    }

    /// <summary>The direction of <paramref name="text"/>: that of its first letter that has one; <paramref name="otherwise"/> when none has.</summary>
    public static TextDirection OfText(string? text, TextDirection otherwise = TextDirection.LeftToRight) =>
        string.IsNullOrEmpty(text) ? otherwise : BidiOrder.FirstStrongDirection(text) ?? otherwise;
}
