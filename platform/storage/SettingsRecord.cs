namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Values of the settings that belong together under one name (the stars of every level, say): entry <c>E</c> of
/// record <c>R</c> is the setting <c>R.E</c>. Reads allocate nothing once an entry's key has been made; used on the
/// main thread.
/// </summary>
public sealed class SettingsRecord
{
    private readonly ISettingsStore _store;
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);

    public SettingsRecord(ISettingsStore store, string name)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _store = store;
        Name = name;
    }

    /// <summary>The record's name, the first part of each of its keys.</summary>
    public string Name { get; }

    /// <summary>The key entry <paramref name="entry"/> is stored under.</summary>
    public string KeyOf(string entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!_keys.TryGetValue(entry, out string? key))
        {
            key = Name + "." + entry;
            _keys[entry] = key;
        }

        return key;
    }

    public int GetInt(string entry, int defaultValue) => _store.GetInt(KeyOf(entry), defaultValue);

    public bool TryGetInt(string entry, out int value) => _store.TryGetInt(KeyOf(entry), out value);

    public string GetString(string entry, string defaultValue) => _store.GetString(KeyOf(entry), defaultValue);

    public void SetInt(string entry, int value) => _store.SetInt(KeyOf(entry), value);

    public void SetString(string entry, string value) => _store.SetString(KeyOf(entry), value);
}
