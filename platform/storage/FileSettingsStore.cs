namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The settings kept in <c>settings.json</c> in the data folder, beside <c>prefs.json</c> and as durably: one flat
/// JSON object, whole numbers as JSON numbers and texts as JSON strings, written whole under its own
/// <c>settings.lock</c> (merged with what another running copy of the game wrote), the previous file kept as
/// <c>settings.json.bak</c>. A damaged file is set aside as <c>settings.json.corrupt-&lt;UTC time&gt;</c> with one
/// line, and the backup (or the defaults) used; values of another kind stay in the file untouched. This is the same
/// store as the preferences' (<see cref="FilePreferenceStore"/>), kept in its own file.
/// <para>
/// Settings that an earlier version of the game kept in the preference store are taken from there once: when there
/// has never been a settings file (neither <c>settings.json</c>, nor its backup, nor a damaged one set aside), the keys
/// given as <c>earlierKeys</c> that the preference store holds are copied into the settings file, in one write. The
/// preference store is only read, never written.
/// </para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string BackupFileName = FileName + ".bak";
    public const string LockFileName = "settings.lock";

    private static readonly StoreFiles s_files = new(FileName, LockFileName, "settings", "the game plays on, and the settings are kept in memory until the folder can be used. To keep them for next time, let this user write in that folder, or start the game with another data folder");

    private readonly FilePreferenceStore _file;

    /// <summary>Opens the settings in <paramref name="folder"/>, creating the folder when missing.</summary>
    /// <param name="diagnostics">Where problems are reported, one line each; standard error when null.</param>
    /// <param name="earlier">The preference store settings were kept in before they had a file of their own.</param>
    /// <param name="earlierKeys">The keys of the settings that may be found in <paramref name="earlier"/>.</param>
    public FileSettingsStore(string folder, TextWriter? diagnostics = null, IPreferenceStore? earlier = null, IReadOnlyCollection<string>? earlierKeys = null)
        : this(folder, new StorageReport(diagnostics), earlier, earlierKeys, null)
    {
    }

    /// <summary>Opens the settings in <paramref name="folder"/>, telling their troubles through <paramref name="report"/>.</summary>
    /// <param name="report">Shared with the other files kept in the data folder (<see cref="FilePreferenceStore.Report"/>).</param>
    /// <param name="earlier">The preference store settings were kept in before they had a file of their own.</param>
    /// <param name="earlierKeys">The keys of the settings that may be found in <paramref name="earlier"/>.</param>
    public FileSettingsStore(string folder, StorageReport report, IPreferenceStore? earlier = null, IReadOnlyCollection<string>? earlierKeys = null)
        : this(folder, report, earlier, earlierKeys, null)
    {
    }

    internal FileSettingsStore(string folder, StorageReport report, IPreferenceStore? earlier, IReadOnlyCollection<string>? earlierKeys, TimeProvider? clock)
    {
        _file = new FilePreferenceStore(folder, s_files, report, clock);
        if (earlier is not null && earlierKeys is not null && _file.FoundNoFile && !WasSetAside(_file.Folder))
        {
            _file.SetMany(Earlier(earlier, earlierKeys));
        }
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder => _file.Folder;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue) => TryGetInt(key, out int value) ? value : defaultValue;

    /// <inheritdoc />
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_file.TryGetValue(key, out var stored) && stored.IsNumber)
        {
            value = stored.Number;
            return true;
        }

        value = 0;
        return false;
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue) => _file.GetString(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value) => _file.SetInt(key, value);

    /// <inheritdoc />
    public void SetString(string key, string value) => _file.SetString(key, value);

    /// <inheritdoc />
    public SettingsRecord Record(string name) => new(this, name);

    /// <summary>Tries once more to save changes that are not on disk yet; the store stays usable.</summary>
    public void Dispose() => _file.Dispose();

    /// <summary>
    /// True when a damaged settings file was set aside in <paramref name="folder"/>: the settings file existed then,
    /// and what an earlier version left in the preference store is older than what it held.
    /// </summary>
    private static bool WasSetAside(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, FileName + FilePreferenceStore.CorruptMarker + "*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The numbers and texts <paramref name="store"/> holds under <paramref name="keys"/>, in their order.</summary>
    private static List<KeyValuePair<string, PreferenceValue>> Earlier(IPreferenceStore store, IReadOnlyCollection<string> keys)
    {
        var found = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (string key in keys)
        {
            if (!store.HasKey(key))
            {
                continue;
            }

            found.Add(new(key, store.TryGetString(key, out string? text) ? PreferenceValue.Of(text) : PreferenceValue.Of(store.GetInt(key))));
        }

        return found;
    }
}
