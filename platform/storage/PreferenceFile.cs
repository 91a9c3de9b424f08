using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The on-disk form of the preferences: one flat JSON object, whole numbers as JSON numbers and texts
/// as JSON strings, indented with one entry per line so a person can read and edit it. A number written
/// with a fraction or an exponent that still comes to a whole number (<c>3.0</c>, <c>3e0</c>) reads as that
/// number; any other kind of value is kept as an ignored entry (see <see cref="PreferenceValue.IgnoredJson"/>), and so
/// is a text that is not valid Unicode (an escaped lone surrogate, <c>"\ud800"</c>). A file saved as UTF-16 with its
/// byte order mark (as some editors on Windows save text) is read too; the store writes UTF-8.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>Anything bigger than this is not a preference file we wrote; 17 level flags take a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        // a person may have edited the file by hand
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // keep accents and most symbols readable; quotes, backslashes and control characters are still escaped
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Parses <paramref name="utf8"/> into <paramref name="into"/>. Returns null on success, otherwise why the
    /// content cannot be used (naming the entry where there is one): only content that is not a JSON object
    /// of entries is refused, never an entry for the kind of its value. A later duplicate key wins.
    /// </summary>
    public static string? TryParse(ReadOnlySpan<byte> utf8, Dictionary<string, PreferenceValue> into)
    {
        if (utf8.Length == 0)
        {
            return "the file is empty";
        }

        if (utf8.Length > MaxBytes)
        {
            return $"the file is {utf8.Length} bytes, more than the {MaxBytes} a preference file can be";
        }

        // editors on Windows like to start UTF-8 files with a byte order mark, or to save text as UTF-16 with one
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }
        else if (FromUtf16(utf8) is { } transcoded)
        {
            if (transcoded.Length == 0)
            {
                return "the file starts as UTF-16 but is not valid UTF-16";
            }

            utf8 = transcoded;
        }

        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        string? key = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return reader.TokenType == JsonTokenType.None
                    ? "the file holds no JSON value"
                    : $"the file holds {Describe(reader.TokenType)}, not an object of entries";
            }

            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    // the reader itself rejects anything but whitespace and comments after the closing brace
                    while (reader.Read())
                    {
                    }

                    return null;
                }

                key = reader.GetString()!;
                reader.Read();
                switch (reader.TokenType)
                {
                    // a whole value in any spelling (3, 3.0, 3e0) that fits in 32 bits; a fraction or more is not ours
                    case JsonTokenType.Number when int.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out int number):
                        into[key] = PreferenceValue.Of(number);
                        break;
                    case JsonTokenType.String when TryGetText(ref reader) is { } text:
                        into[key] = PreferenceValue.Of(text);
                        break;
                    default:
                        // a fraction, a number beyond 32 bits, true/false, null, a list, an object or a text that is not
                        // valid Unicode: not ours to read, but someone put it there, so it goes back into the file as it is
                        long start = reader.TokenStartIndex;
                        reader.Skip();
                        var json = utf8[(int)start..(int)reader.BytesConsumed];
                        if (!Utf8.IsValid(json))
                        {
                            return $"entry \"{key}\" holds text that is not valid Unicode";
                        }

                        into[key] = PreferenceValue.Ignored(System.Text.Encoding.UTF8.GetString(json));
                        break;
                }

                key = null;
            }

            return "the file ends before its closing brace";
        }
        catch (JsonException e)
        {
            return key is null
                ? $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}"
                : $"entry \"{key}\" is not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}";
        }
        catch (InvalidOperationException)
        {
            // GetString refuses malformed UTF-8 and, in a key, escapes that decode to a lone surrogate
            return key is null
                ? "a key is not valid Unicode"
                : $"entry \"{key}\" holds text that is not valid Unicode";
        }
    }

    /// <summary>
    /// The text of the string token <paramref name="reader"/> is on, or null when it does not decode to valid Unicode
    /// (malformed UTF-8, an escaped lone surrogate).
    /// </summary>
    private static string? TryGetText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// <paramref name="bytes"/> as UTF-8 when they start with a UTF-16 byte order mark (little- or big-endian): empty
    /// when the rest is not valid UTF-16. Null when there is no such mark.
    /// </summary>
    private static byte[]? FromUtf16(ReadOnlySpan<byte> bytes)
    {
        bool little = bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]);
        if (!little && !bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return null;
        }

        try
        {
            var utf16 = new System.Text.UnicodeEncoding(bigEndian: !little, byteOrderMark: false, throwOnInvalidBytes: true);
            return System.Text.Encoding.UTF8.GetBytes(utf16.GetString(bytes[2..]));
        }
        catch (System.Text.DecoderFallbackException)
        {
            return [];
        }
    }

    /// <summary>The whole map as the bytes of the file, keys in ordinal order so the file diffs cleanly.</summary>
    public static byte[] Serialize(Dictionary<string, PreferenceValue> map)
    {
        var keys = map.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(64 + (32 * keys.Length));
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                var value = map[key];
                if (value.Text is { } text)
                {
                    writer.WriteString(key, text);
                }
                else if (value.IgnoredJson is { } json)
                {
                    // the reader took it in as it stands, comments and trailing commas included, and reads it so again
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(json, skipInputValidation: true);
                }
                else
                {
                    writer.WriteNumber(key, value.Number);
                }
            }

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>True when <paramref name="text"/> is well-formed UTF-16, so it survives the trip through UTF-8 unchanged.</summary>
    public static bool IsValidUnicode(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c))
            {
                continue;
            }

            if (!char.IsHighSurrogate(c) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1]))
            {
                return false;
            }

            i++;
        }

        return true;
    }

    /// <summary>What an ignored entry holds, short enough for one line of diagnostics.</summary>
    public static string DescribeIgnored(string json) => json[0] switch
    {
        '[' => "a list",
        '{' => "an object",
        '"' => "a text that is not valid Unicode",
        _ when json.Length > 40 => json[..40] + "…",
        _ => json,
    };

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        JsonTokenType.Number => "a number",
        JsonTokenType.String => "a text",
        _ => token.ToString(),
    };
}
