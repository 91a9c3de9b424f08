namespace ShadowMatch.Platform.Words;

/// <summary>
/// The places a text leaves for what the program fills in: <c>{0}</c>, <c>{1:0.0#}</c>. A translation must keep every
/// placeholder of its English text, each as written (in any order, as its sentence needs), and add none.
/// </summary>
public static class Placeholders
{
    /// <summary>The placeholders of <paramref name="text"/>, sorted; null when its braces do not pair up.</summary>
    public static IReadOnlyList<string>? Of(string text)
    {
        var found = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '{' or '}' && i + 1 < text.Length && text[i + 1] == c)
            {
                i++; // {{ and }} are a brace written out
                continue;
            }
            if (c == '}')
            {
                return null;
            }
            if (c != '{')
            {
                continue;
            }
            int end = text.IndexOf('}', i + 1);
            if (end < 0)
            {
                return null;
            }
            string inside = text[(i + 1)..end];
            int colon = inside.IndexOf(':');
            string index = colon < 0 ? inside : inside[..colon];
            if (index.Length == 0 || !index.All(char.IsAsciiDigit) || inside.Contains('{'))
            {
                return null;
            }
            found.Add(text[i..(end + 1)]);
            i = end;
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// What is wrong with <paramref name="translation"/> of <paramref name="english"/>, in one sentence; null when
    /// its placeholders are those of the English text.
    /// </summary>
    public static string? Problem(string english, string translation)
    {
        var want = Of(english) ?? [];
        var have = Of(translation);
        if (have is null)
        {
            return "its braces { } do not pair up (a brace written out is {{ or }})";
        }
        if (want.SequenceEqual(have, StringComparer.Ordinal))
        {
            return null;
        }
        var missing = want.Except(have, StringComparer.Ordinal).ToList();
        var extra = have.Except(want, StringComparer.Ordinal).ToList();
        return missing.Count > 0
            ? $"it leaves out {string.Join(" ", missing)}, which the English text has"
            : extra.Count > 0 ? $"it has {string.Join(" ", extra)}, which the English text does not" : "it gives a placeholder more or less often than the English text";
    }
}
