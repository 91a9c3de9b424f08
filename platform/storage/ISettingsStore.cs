namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The game's settings, kept apart from the progress in the preference store: one record of named values, whole
/// numbers and texts, each read with the default the caller gives when it is absent or of the other kind. Reads come
/// from memory; every write is durable before the call returns (or kept in memory and saved as soon as it can be), so
/// no save call exists. Values that belong together are kept under one name with <see cref="Record"/>.
/// </summary>
public interface ISettingsStore
{
    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or a text.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>True, with the number, when a whole number is stored under <paramref name="key"/>.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or a number.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>Stores a whole number durably.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a text durably. A text that is not valid Unicode is refused with <see cref="ArgumentException"/>.</summary>
    void SetString(string key, string value);

    /// <summary>
    /// The values kept under <paramref name="name"/>: entry <c>E</c> of record <c>R</c> is stored under the key
    /// <c>R.E</c>, so a record is still one flat object in the file.
    /// </summary>
    SettingsRecord Record(string name);
}
