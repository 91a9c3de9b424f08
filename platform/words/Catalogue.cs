using System.Globalization;
using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Words;

/// <summary>
/// The grown-ups' texts in one language, read from its catalogue file: a text is found by its key, and shown only
/// while the catalogue's English matches the program's (an English text changed since it was translated shows in
/// English until a translator looks at it again). A missing, empty or fuzzy translation shows the English text, never
/// a key. Numbers are written with the language's decimal separator.
/// </summary>
public sealed class Catalogue
{
    /// <summary>The key of the language's name, written in the language itself ("Deutsch").</summary>
    public static readonly Phrase NameOfLanguage = new("language/name", "English");

    /// <summary>The key of the mark between whole and fraction in a number ("," in German).</summary>
    public static readonly Phrase DecimalSeparator = new("number/decimal separator", ".");

    private readonly Dictionary<string, PoEntry> _texts;

    private Catalogue(string language, Dictionary<string, PoEntry> texts)
    {
        Language = language;
        _texts = texts;
        Name = Get(NameOfLanguage);
        RightToLeft = WritingDirection.OfText(Name) == TextDirection.RightToLeft;
        string separator = Get(DecimalSeparator);
        Numbers = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        Numbers.NumberDecimalSeparator = separator.Length > 0 ? separator : ".";
    }

    /// <summary>The program's own English: every text as the program writes it.</summary>
    public static Catalogue English { get; } = new("en", []);

    /// <summary>The language's tag: "de", "pt-BR".</summary>
    public string Language { get; }

    /// <summary>The language's name in itself: "Deutsch", "Türkçe".</summary>
    public string Name { get; }

    /// <summary>True for a language written from right to left (Hebrew, Arabic): the grown-ups' pages are mirrored.</summary>
    public bool RightToLeft { get; }

    /// <summary>How numbers are written in this language.</summary>
    public NumberFormatInfo Numbers { get; }

    /// <summary>The translated entries, by key.</summary>
    public IReadOnlyDictionary<string, PoEntry> Entries => _texts;

    /// <summary>The text of <paramref name="phrase"/> in this language.</summary>
    public string Get(Phrase phrase) => Get(phrase.Key, phrase.English);

    /// <summary>The text under <paramref name="key"/> in this language, while its English is <paramref name="english"/>; otherwise the English.</summary>
    public string Get(string key, string english) =>
        _texts.TryGetValue(key, out var entry) && entry.English == english ? entry.Translation : english;

    /// <summary>The text of <paramref name="phrase"/> with its placeholders filled with <paramref name="values"/>.</summary>
    public string Format(Phrase phrase, params object?[] values)
    {
        try
        {
            return string.Format(Numbers, Get(phrase), values);
        }
        catch (FormatException)
        {
            return string.Format(Numbers, phrase.English, values);
        }
    }

    /// <summary>
    /// The catalogue in the file at <paramref name="path"/>. A translation that would show wrongly (placeholders lost or
    /// added) is left out with one line to <paramref name="warn"/> naming the file and line; a file that cannot be read
    /// at all is one line, and English.
    /// </summary>
    public static Catalogue Load(string path, Action<string>? warn = null)
    {
        string tag = Path.GetFileNameWithoutExtension(path).Replace('_', '-');
        PoFile file;
        try
        {
            file = PoFile.Read(path);
        }
        catch (CatalogueException e)
        {
            warn?.Invoke($"language: {e.Message}; the texts are shown in English");
            return English;
        }
        return From(file, tag, warn);
    }

    /// <summary>The catalogue of a file already read, for the language <paramref name="tag"/>.</summary>
    public static Catalogue From(PoFile file, string tag, Action<string>? warn = null)
    {
        var texts = new Dictionary<string, PoEntry>(StringComparer.Ordinal);
        foreach (var entry in file.Entries)
        {
            if (entry.Fuzzy || entry.Translation.Length == 0)
            {
                continue;
            }
            if (Placeholders.Problem(entry.English, entry.Translation) is { } problem)
            {
                warn?.Invoke($"language: {file.Name}:{entry.Line}: the translation of \"{entry.Key}\" is not shown: {problem}");
                continue;
            }
            texts[entry.Key] = entry;
        }
        return new Catalogue(tag, texts);
    }

    public override string ToString() => $"{Language} ({Name})";
}
