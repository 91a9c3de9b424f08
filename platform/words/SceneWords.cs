namespace ShadowMatch.Platform.Words;

/// <summary>
/// The texts of scene files: a scene file keeps its English text, as a designer reads it, and a catalogue finds the
/// translation by the key "scene/object" (the scene's name and the object's). A text without a letter (a number, a
/// level's "12") has no key: it only takes the language's decimal separator ("1.5" is "1,5" in German).
/// </summary>
public static class SceneWords
{
    /// <summary>The key of the text of <paramref name="objectName"/> in the scene <paramref name="sceneName"/>.</summary>
    public static string KeyOf(string sceneName, string objectName) => $"{sceneName}/{objectName}";

    /// <summary>True when <paramref name="text"/> is a text a translator gives in each language (it has a letter).</summary>
    public static bool IsTranslated(string? text) => text is not null && text.Any(char.IsLetter);

    /// <summary>The text of an object as <paramref name="catalogue"/> shows it.</summary>
    public static string? Text(Catalogue catalogue, string sceneName, string objectName, string? english)
    {
        if (IsTranslated(english))
        {
            return catalogue.Get(KeyOf(sceneName, objectName), english!);
        }
        string separator = catalogue.Numbers.NumberDecimalSeparator;
        if (english is null || separator == "." || !english.Contains('.'))
        {
            return english;
        }
        var text = new System.Text.StringBuilder(english.Length);
        for (int i = 0; i < english.Length; i++)
        {
            bool between = english[i] == '.' && i > 0 && i + 1 < english.Length && char.IsAsciiDigit(english[i - 1]) && char.IsAsciiDigit(english[i + 1]);
            _ = between ? text.Append(separator) : text.Append(english[i]);
        }
        return text.ToString();
    }
}
