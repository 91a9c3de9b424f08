namespace ShadowMatch.Platform.Storage;

/// <summary>
/// What a store holds in memory: one map published whole and never changed afterwards, so that reads need no lock,
/// touch no disk and allocate nothing. A change makes a new map and publishes it.
/// </summary>
internal sealed class PreferenceMap
{
    private volatile Dictionary<string, PreferenceValue> _entries = [];

    /// <summary>The map as it is now; never changed once published.</summary>
    public Dictionary<string, PreferenceValue> Entries => _entries;

    /// <summary>Makes <paramref name="entries"/> what every read sees from now on; it must not be changed afterwards.</summary>
    public void Publish(Dictionary<string, PreferenceValue> entries) => _entries = entries;

    public int GetInt(string key) => _entries.TryGetValue(key, out var value) && value.IsNumber ? value.Number : 0;

    public string GetString(string key, string defaultValue) =>
        _entries.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;

    public bool HasKey(string key) => _entries.TryGetValue(key, out var value) && !value.IsIgnored;

    /// <summary>The entry under <paramref name="key"/> as it is held (an ignored one included).</summary>
    public bool TryGetValue(string key, out PreferenceValue value) => _entries.TryGetValue(key, out value);

    /// <summary>Sets (or, for null, removes) <paramref name="key"/> in <paramref name="map"/>.</summary>
    public static void Apply(Dictionary<string, PreferenceValue> map, string key, PreferenceValue? value)
    {
        if (value is { } v)
        {
            map[key] = v;
        }
        else
        {
            map.Remove(key);
        }
    }

    /// <summary>True when both maps hold the same keys with the same values.</summary>
    public static bool SameEntries(Dictionary<string, PreferenceValue> a, Dictionary<string, PreferenceValue> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || other != value)
            {
                return false;
            }
        }

        return true;
    }
}
