namespace ShadowMatch.Platform.Words;

/// <summary>Which way a text runs, by its first letter that has a direction of its own.</summary>
public static class TextDirection
{
    /// <summary>True when the first strongly directed letter of <paramref name="text"/> is written from right to left.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EFFF))
            {
                return true;
            }
            if (System.Text.Rune.IsLetter(rune))
            {
                return false;
            }
        }
        return false;
    }
}
