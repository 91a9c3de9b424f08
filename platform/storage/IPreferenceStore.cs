using System.Diagnostics.CodeAnalysis;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Persistent key/value store shared by every scene. Reads come from memory; every write is durable before the call
/// returns (unless the store cannot write just then: it keeps the change and saves it as soon as it can), so no save
/// call exists.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer under <paramref name="key"/>, or 0 when the key is absent or holds a text (or anything else).</summary>
    int GetInt(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> durably.</summary>
    void SetInt(string key, int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a text.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores a text durably. A text that is not valid Unicode is refused with <see cref="ArgumentException"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Removes an entry durably (used only by grown-up settings screens).</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Removes the entries under <paramref name="keys"/> in one durable write, after keeping a durable copy of what was
    /// stored, named <paramref name="copyLabel"/> and the time (for a file store: beside the file, as
    /// <c>&lt;file&gt;.&lt;label&gt;-&lt;UTC time&gt;</c>), so the removal can be undone by hand. When the copy cannot
    /// be made nothing is removed and the answer is false. When none of the keys is stored nothing is written or copied.
    /// </summary>
    /// <param name="copyName">The copy's name, or null when none was made.</param>
    bool DeleteKeysKeepingCopy(IReadOnlyCollection<string> keys, string copyLabel, out string? copyName);

    /// <summary>
    /// The whole numbers of a copy that <see cref="DeleteKeysKeepingCopy"/> made, by the name it gave; null when the
    /// copy is gone or cannot be read (a store that keeps no copies answers null).
    /// </summary>
    IReadOnlyDictionary<string, int>? ReadCopy(string copyName) => null;

    /// <summary>True when an entry, number or text, is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>True, with the text, when a text (an empty one too) is stored under <paramref name="key"/>; false for a number or nothing.</summary>
    bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        // GetString answers the caller's default unless a text is stored: two different defaults tell which
        value = GetString(key, "");
        if (value.Length > 0)
        {
            return true;
        }
        if (GetString(key, " ").Length == 0)
        {
            return true;
        }
        value = null;
        return false;
    }
}
