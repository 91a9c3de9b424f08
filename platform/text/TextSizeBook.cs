using System.Text.Json;

namespace ShadowMatch.Platform.Text;

/// <summary>
/// The size of lines at font size 1, kept in a small file between runs, so a scene that fits its words to their
/// boxes can be laid out without opening the fonts at all when its lines are drawn already (their pictures kept on
/// disk too). The file belongs to one set of fonts (<see cref="TextFonts.DefaultStamp"/>): other fonts, another
/// file, or an edited font, start an empty book. Any failure (no file, damaged, read-only disk) just means a miss.
/// </summary>
internal sealed class TextSizeBook
{
    /// <summary>Lines kept; past this the book starts again (a long session of changing status lines).</summary>
    private const int MostKept = 2048;

    /// <summary>A full book is a few hundred kilobytes; a bigger file is not read.</summary>
    private const long MostBytes = 2L * 1024 * 1024;

    private readonly string _file;
    private readonly string _stamp;
    private readonly Lock _gate = new();
    private readonly Lock _fileGate = new(); // one writer of the file at a time
    private Dictionary<(string Text, TextDirection? Direction), (float Width, float Height)>? _sizes;
    private bool _writing;
    private bool _changed;

    public TextSizeBook(string file, string stamp)
    {
        _file = file;
        _stamp = stamp;
    }

    /// <summary>The book the window keeps for the game's own fonts; null: sizes are not kept (tests, headless runs).</summary>
    public static TextSizeBook? Shared { get; set; }

    /// <summary>The size of <paramref name="text"/> at font size 1 as kept; false when it is not in the book.</summary>
    public bool TryGet(string text, TextDirection? direction, out float width, out float height)
    {
        lock (_gate)
        {
            if ((_sizes ??= Read()).TryGetValue((text, direction), out var size))
            {
                (width, height) = size;
                return true;
            }
        }
        width = height = 0;
        return false;
    }

    /// <summary>Keeps the size of a line just shaped; the file is written again on a worker.</summary>
    public void Add(string text, TextDirection? direction, float width, float height)
    {
        if (!WholeCharacters(text))
        {
            return; // a broken surrogate pair cannot be written as JSON: such a line is measured each run
        }
        lock (_gate)
        {
            _sizes ??= Read();
            if (_sizes.TryGetValue((text, direction), out var kept) && kept == (width, height))
            {
                return;
            }
            if (_sizes.Count >= MostKept)
            {
                _sizes.Clear();
            }
            _sizes[(text, direction)] = (width, height);
            _changed = true;
            if (_writing)
            {
                return; // the writer on its way writes this one too
            }
            _writing = true;
        }
        _ = Task.Run(WriteWhileChanged);
    }

    /// <summary>Writes what is not in the file yet, on the calling thread.</summary>
    internal void Flush() => WriteWhileChanged();

    private static bool WholeCharacters(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    private Dictionary<(string, TextDirection?), (float, float)> Read()
    {
        var sizes = new Dictionary<(string, TextDirection?), (float, float)>();
        try
        {
            var info = new FileInfo(_file);
            if (!info.Exists || info.Length > MostBytes)
            {
                return sizes; // none yet, or far more than a full book: not this game's, and not read
            }
            using var document = JsonDocument.Parse(File.ReadAllBytes(_file));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("fonts", out var fonts) || fonts.ValueKind != JsonValueKind.String
                || fonts.GetString() != _stamp || !root.TryGetProperty("lines", out var lines) || lines.ValueKind != JsonValueKind.Array)
            {
                return sizes; // another set of fonts: their sizes say nothing of these
            }
            foreach (var line in lines.EnumerateArray())
            {
                if (line.ValueKind == JsonValueKind.Array && line.GetArrayLength() == 4 && line[0].ValueKind == JsonValueKind.String
                    && line[1].ValueKind == JsonValueKind.Number && line[2].ValueKind == JsonValueKind.Number && line[3].ValueKind == JsonValueKind.Number
                    && line[1].TryGetInt32(out int way) && way is >= -1 and <= 1
                    && line[2].TryGetSingle(out float width) && line[3].TryGetSingle(out float height)
                    && float.IsFinite(width) && float.IsFinite(height) && width >= 0 && height >= 0)
                {
                    sizes[(line[0].GetString()!, way < 0 ? null : (TextDirection)way)] = (width, height);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            sizes.Clear();
        }
        return sizes;
    }

    private void WriteWhileChanged()
    {
        lock (_fileGate)
        {
            WriteChanges();
        }
    }

    private void WriteChanges()
    {
        while (true)
        {
            List<KeyValuePair<(string Text, TextDirection? Direction), (float Width, float Height)>> lines;
            lock (_gate)
            {
                if (!_changed || _sizes is null)
                {
                    _writing = false;
                    return;
                }
                _changed = false;
                lines = [.. _sizes];
            }
            Write(lines);
        }
    }

    private void Write(List<KeyValuePair<(string Text, TextDirection? Direction), (float Width, float Height)>> lines)
    {
        string temporary = $"{_file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var json = new Utf8JsonWriter(stream))
            {
                json.WriteStartObject();
                json.WriteString("fonts", _stamp);
                json.WriteStartArray("lines");
                foreach (var ((text, direction), (width, height)) in lines)
                {
                    json.WriteStartArray();
                    json.WriteStringValue(text);
                    json.WriteNumberValue(direction is { } d ? (int)d : -1);
                    json.WriteNumberValue(width);
                    json.WriteNumberValue(height);
                    json.WriteEndArray();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            File.Move(temporary, _file, overwrite: true); // readers see the whole book or the one before
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
