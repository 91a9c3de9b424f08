using System.Text;

namespace ShadowMatch.Platform.Words;

/// <summary>
/// A gettext catalogue file (.po or .pot) as translators' editors write it: comments, then entries of
/// <c>msgctxt</c> (the key), <c>msgid</c> (the English text) and <c>msgstr</c> (the translation), each a quoted
/// string that may go on over further quoted lines. The entry with an empty <c>msgid</c> and no key is the header
/// ("Language: de"). Plural entries are read with their first form. Anything else is refused with the file and line.
/// </summary>
public sealed class PoFile
{
    private PoFile(string name, IReadOnlyDictionary<string, string> header, IReadOnlyList<PoEntry> entries)
    {
        Name = name;
        Header = header;
        Entries = entries;
    }

    /// <summary>The file's name, as messages give it.</summary>
    public string Name { get; }

    /// <summary>The header's fields ("Language" → "de"), by name.</summary>
    public IReadOnlyDictionary<string, string> Header { get; }

    /// <summary>The entries in the order of the file, the header left out.</summary>
    public IReadOnlyList<PoEntry> Entries { get; }

    /// <summary>Reads the file at <paramref name="path"/>; a file that cannot be read or parsed is a <see cref="CatalogueException"/>.</summary>
    public static PoFile Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new CatalogueException($"{Path.GetFileName(path)}: cannot be read: {e.Message}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Parses the text of a catalogue file called <paramref name="name"/> in messages.</summary>
    public static PoFile Parse(string text, string name)
    {
        var reader = new Reader(name);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            reader.Line(lines[i].Trim(), i + 1);
        }
        reader.End();
        return new PoFile(name, reader.Header, reader.Entries);
    }

    /// <summary>Which part of an entry a quoted line goes on.</summary>
    private enum Part
    {
        None,
        Key,
        English,
        EnglishPlural,
        Translation,
        OtherForm,
    }

    /// <summary>Reads a catalogue line by line, one entry at a time.</summary>
    private sealed class Reader(string name)
    {
        public Dictionary<string, string> Header { get; } = new(StringComparer.OrdinalIgnoreCase);
        public List<PoEntry> Entries { get; } = [];

        private readonly Dictionary<string, int> _keys = new(StringComparer.Ordinal);
        private readonly StringBuilder _text = new();
        private Part _part;
        private string? _key, _english, _translation;
        private bool _fuzzy, _nextFuzzy;
        private int _start;

        public void Line(string line, int number)
        {
            if (line.Length == 0)
            {
                return;
            }
            if (line[0] == '#')
            {
                // "#," flags: a fuzzy translation is a translator's guess, not yet to be shown; "#~" an obsolete entry
                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal))
                {
                    _nextFuzzy = true;
                }
                return;
            }
            if (line[0] == '"')
            {
                if (_part == Part.None)
                {
                    throw new CatalogueException($"{name}:{number}: a quoted line that follows no msgctxt, msgid or msgstr");
                }
                _text.Append(Unquote(line, name, number));
                return;
            }
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string value = Unquote(space < 0 ? "" : line[(space + 1)..].Trim(), name, number);
            Keep();
            switch (word)
            {
                case "msgctxt":
                    Finish();
                    Begin(number, Part.Key);
                    break;
                case "msgid":
                    if (_english is not null)
                    {
                        Finish();
                    }
                    if (_key is null)
                    {
                        Begin(number, Part.English);
                    }
                    _part = Part.English;
                    break;
                case "msgid_plural":
                    _part = Part.EnglishPlural;
                    break;
                case "msgstr" or "msgstr[0]":
                    if (_english is null)
                    {
                        throw new CatalogueException($"{name}:{number}: msgstr without msgid");
                    }
                    _part = Part.Translation;
                    break;
                case var other when other.StartsWith("msgstr[", StringComparison.Ordinal):
                    _part = Part.OtherForm; // further plural forms: the game shows the first
                    break;
                default:
                    throw new CatalogueException($"{name}:{number}: \"{Shorten(word)}\" is not a word of a catalogue (msgctxt, msgid, msgstr)");
            }
            _text.Clear().Append(value);
        }

        public void End()
        {
            Keep();
            Finish();
        }

        private void Begin(int number, Part part)
        {
            _start = number;
            _fuzzy = _nextFuzzy;
            _nextFuzzy = false;
            _part = part;
        }

        /// <summary>The quoted text gathered so far belongs to the word that began it.</summary>
        private void Keep()
        {
            switch (_part)
            {
                case Part.Key: _key = _text.ToString(); break;
                case Part.English: _english = _text.ToString(); break;
                case Part.Translation: _translation = _text.ToString(); break;
                default: break;
            }
            _part = Part.None;
            _text.Clear();
        }

        private void Finish()
        {
            if (_key is null && _english is null && _translation is null)
            {
                return;
            }
            if (_english is null)
            {
                throw new CatalogueException($"{name}:{_start}: msgctxt \"{Shorten(_key!)}\" has no msgid");
            }
            if (_translation is null)
            {
                throw new CatalogueException($"{name}:{_start}: msgid \"{Shorten(_english)}\" has no msgstr");
            }
            if (_key is null && _english.Length == 0)
            {
                ReadHeader(_translation, Header);
            }
            else if (_key is null)
            {
                throw new CatalogueException($"{name}:{_start}: msgid \"{Shorten(_english)}\" has no msgctxt (every text of the game has a key)");
            }
            else if (_keys.TryGetValue(_key, out int first))
            {
                throw new CatalogueException($"{name}:{_start}: msgctxt \"{Shorten(_key)}\" is given twice (first on line {first})");
            }
            else
            {
                _keys[_key] = _start;
                Entries.Add(new PoEntry(_key, _english, _translation, _fuzzy, _start));
            }
            _key = _english = _translation = null;
            _fuzzy = false;
        }
    }

    private static void ReadHeader(string text, Dictionary<string, string> header)
    {
        foreach (var field in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = field.IndexOf(':');
            if (colon > 0)
            {
                header[field[..colon].Trim()] = field[(colon + 1)..].Trim();
            }
        }
    }

    /// <summary>The text of one quoted string, its escapes (\n \t \" \\) undone.</summary>
    private static string Unquote(string quoted, string name, int line)
    {
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
        {
            throw new CatalogueException($"{name}:{line}: a text must be written in double quotes");
        }
        var text = new StringBuilder(quoted.Length);
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '"')
            {
                throw new CatalogueException($"{name}:{line}: a double quote inside a text must be written \\\"");
            }
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (++i >= quoted.Length - 1)
            {
                throw new CatalogueException($"{name}:{line}: a text ends in a lone backslash");
            }
            text.Append(quoted[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new CatalogueException($"{name}:{line}: \\{quoted[i]} is not an escape of a catalogue (\\n, \\t, \\\", \\\\)"),
            });
        }
        return text.ToString();
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
