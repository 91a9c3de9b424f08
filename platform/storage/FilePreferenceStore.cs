namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The preference store kept in <c>prefs.json</c> in the data folder.
/// <para>
/// Reads come from memory and never touch the disk or allocate. Every change is on disk before the call
/// returns, unless another copy of the game holds the lock longer than a few milliseconds (then it is saved in the
/// background as soon as the lock is free, and at exit): under an exclusive <c>prefs.lock</c> the file is re-read (so entries written meanwhile by another
/// running copy of the game are kept), the change is applied, the whole map goes to a fresh temporary file
/// that is flushed to disk, and that file replaces <c>prefs.json</c>, keeping the previous one as
/// <c>prefs.json.bak</c>; then the folder itself is flushed. When <c>prefs.json</c> is a symbolic link, the file it
/// leads to is replaced, in its own folder (see <see cref="PreferenceLocation"/>).
/// </para>
/// <para>
/// Nothing here throws into the game except argument errors, and nothing waits long on the caller's thread: a file
/// that cannot be read is moved aside as <c>prefs.json.corrupt-&lt;UTC time&gt;</c> and the backup (or nothing) is
/// loaded; a data folder that cannot be used at all (not creatable, not enterable, a name too long) starts the store
/// empty with one line. A write that fails (read-only folder, disk full) keeps the change in memory, reports one line
/// per cause on the diagnostics writer and is tried again on the next change and at <see cref="Dispose"/>. A write
/// that finds <c>prefs.lock</c> held by another copy of the game for more than a few milliseconds is kept in memory
/// too and tried again off the caller's thread until the lock is free, and at <see cref="Dispose"/>.
/// </para>
/// <para>
/// The file never grows past what the store reads back (<see cref="PreferenceFile.MaxBytes"/>): a change that
/// would take it past is not written, is reported once and is kept in memory for as long as the store lives. The
/// limit is on the file as the store writes it, also when it reads one: a file that, written back, would be bigger
/// (one spelled without spaces, say) is set aside like a damaged one, so a file the store took in can always be
/// written again.
/// </para>
/// <para>
/// An entry whose value is neither a whole number nor a text (a fraction, true/false, null, a list, an object,
/// a number beyond 32 bits, a text that is not valid Unicode such as an escaped lone surrogate) does not make the file
/// unreadable: it reads as absent, is reported once, and stays in the file as it was through every write until that
/// key itself is set or deleted. A file saved as UTF-16 with its byte order mark is read, and written back as UTF-8.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = FileName + ".bak";
    public const string LockFileName = "prefs.lock";

    internal const string CorruptMarker = ".corrupt-";

    private static readonly StoreFiles s_files = new(FileName, LockFileName, "preferences", "the game plays on, and progress is kept in memory until the folder can be used. To keep it for next time, let this user write in that folder, or start the game with another data folder");

    private readonly string _path;
    private readonly string _lockPath;
    private readonly string _label;
    private readonly Lock _gate = new();
    private readonly PreferenceMap _map = new();
    private readonly PreferenceFileReader _reader;
    private readonly PreferenceWriter _writer;

    /// <summary>Opens the store in <paramref name="folder"/>, creating the folder when missing.</summary>
    /// <param name="diagnostics">Where problems are reported, one line each; standard error when null.</param>
    public FilePreferenceStore(string folder, TextWriter? diagnostics = null)
        : this(folder, diagnostics, null)
    {
    }

    /// <summary>Opens the store in <paramref name="folder"/>, telling its troubles through <paramref name="report"/>.</summary>
    /// <param name="report">Shared with the other files kept in the data folder, so that a trouble of the folder is one line.</param>
    public FilePreferenceStore(string folder, StorageReport report)
        : this(folder, s_files, report, null)
    {
    }

    internal FilePreferenceStore(string folder, TextWriter? diagnostics, TimeProvider? clock)
        : this(folder, s_files, new StorageReport(diagnostics), clock)
    {
    }

    /// <summary>
    /// A store of the same kind kept in another file of the data folder (the settings file), with its own lock and the
    /// words of its own lines.
    /// </summary>
    internal FilePreferenceStore(string folder, StoreFiles files, StorageReport report, TimeProvider? clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        _path = Path.Combine(Folder, files.FileName);
        _lockPath = Path.Combine(Folder, files.LockFileName);
        _label = files.Label;
        Report = report;
        _reader = new PreferenceFileReader(_label, report, clock ?? TimeProvider.System);
        _writer = new PreferenceWriter(Folder, files, report, _reader, _map, _gate);

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
            }
            catch (Exception e) when (StorageFault.IsFileSystemError(e))
            {
                // nothing can be read from a folder that cannot be made or entered; writes that fail for the same
                // reason later say nothing new
                string cause = StorageFault.Describe(e, folder: Folder);
                _writer.ReportFailure(cause, $"{_label}: cannot use the data folder {Folder} ({cause}); {files.KeptInMemory}");
                return;
            }

            // under the lock, so that a temporary file of a copy of the game that is writing right now is not taken for
            // stale; when another copy holds it, the file is read all the same (it is only ever replaced whole)
            FileStream? held = null;
            try
            {
                held = PreferenceLock.TryTake(_lockPath, PreferenceWriter.ShortPatience);
                if (held is not null)
                {
                    _writer.ClearStaleTempFiles(PreferenceLocation.Of(_path));
                }
            }
            catch (Exception e) when (StorageFault.IsFileSystemError(e))
            {
                // load all the same; the first write reports the folder's trouble if it lasts
            }

            try
            {
                _map.Publish(_reader.Load(_path, out bool foundNoFile));
                FoundNoFile = foundNoFile;

                // a missing file reads as the same fixed time every time, so unchanged writes stay skipped
                _writer.NoteSeen();
            }
            finally
            {
                held?.Dispose();
            }
        }
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>Where the store tells its troubles; give it to the other files kept in the same data folder.</summary>
    public StorageReport Report { get; }

    /// <summary>True when the store found neither its file nor the file's backup when it opened (a first start).</summary>
    internal bool FoundNoFile { get; private set; }

    /// <summary>Opens the store in <paramref name="folder"/>; see the constructor.</summary>
    public static FilePreferenceStore Open(string folder, TextWriter? diagnostics = null) => new(folder, diagnostics);

    /// <inheritdoc />
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _map.GetInt(key);
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _map.GetString(key, defaultValue);
    }

    /// <summary>The entry under <paramref name="key"/> as it is held in memory (an ignored one included).</summary>
    internal bool TryGetValue(string key, out PreferenceValue value) => _map.TryGetValue(key, out value);

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _map.HasKey(key);
    }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Change(ValidKey(key), PreferenceValue.Of(value));

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!PreferenceFile.IsValidUnicode(value))
        {
            throw new ArgumentException("The text contains a lone surrogate and would not be stored as written.", nameof(value));
        }

        Change(ValidKey(key), PreferenceValue.Of(value));
    }

    /// <inheritdoc />
    public void DeleteKey(string key) => Change(ValidKey(key), null);

    /// <summary>Stores every entry of <paramref name="entries"/> in one durable write (entries are checked like single ones).</summary>
    internal void SetMany(IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> entries)
    {
        if (entries.Count == 0)
        {
            return;
        }

        lock (_gate)
        {
            var next = new Dictionary<string, PreferenceValue>(_map.Entries);
            foreach (var (key, value) in entries)
            {
                ValidKey(key);
                next[key] = value;
                _writer.Queue(key, value);
            }

            _map.Publish(next);
            _writer.Save();
        }
    }

    /// <inheritdoc />
    /// <remarks>
    /// The copy is <c>prefs.json.&lt;label&gt;-&lt;UTC time&gt;</c>: the file as it is on disk (what this copy of the
    /// game holds in memory when there is no file yet), written under the lock and flushed to disk with its folder
    /// before anything is removed. An older copy is never replaced.
    /// </remarks>
    public bool DeleteKeysKeepingCopy(IReadOnlyCollection<string> keys, string copyLabel, out string? copyName)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (string.IsNullOrEmpty(copyLabel) || !copyLabel.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            throw new ArgumentException("The label must be ASCII letters, digits and '-'.", nameof(copyLabel));
        }

        foreach (string key in keys)
        {
            ValidKey(key);
        }

        lock (_gate)
        {
            copyName = null;
            var map = _map.Entries;
            if (!keys.Any(map.ContainsKey))
            {
                return true;
            }

            try
            {
                using var held = PreferenceLock.TryTake(_lockPath, PreferenceWriter.ShortPatience);
                if (held is null)
                {
                    Report.Line($"{_label}: another copy of the game is writing {_path}; nothing was removed");
                    return false;
                }

                var at = PreferenceLocation.Of(_path);
                byte[] bytes = File.Exists(at.File) ? File.ReadAllBytes(at.File) : PreferenceFile.Serialize(map);
                copyName = Path.GetFileName(KeptCopy.Write(_path, bytes, $"{_path}.{copyLabel}-{_reader.Stamp()}"));
            }
            catch (Exception e) when (StorageFault.IsFileSystemError(e))
            {
                Report.Line($"{_label}: could not keep a copy of {_path} ({StorageFault.Describe(e, folder: Folder)}); nothing was removed");
                return false;
            }

            var next = new Dictionary<string, PreferenceValue>(map);
            foreach (string key in keys)
            {
                PreferenceMap.Apply(next, key, null);
                _writer.Queue(key, null);
            }

            _map.Publish(next);
            _writer.Save();
            return true;
        }
    }

    /// <inheritdoc />
    /// <remarks>Only a file beside this store's own whose name begins with its file's name and a dot is read.</remarks>
    public IReadOnlyDictionary<string, int>? ReadCopy(string copyName)
    {
        ArgumentNullException.ThrowIfNull(copyName);
        return PreferenceFileReader.ReadCopy(_path, copyName);
    }

    /// <summary>
    /// Tries once more to save changes that are not on disk yet, waiting up to two seconds for a lock another copy of
    /// the game holds. The store stays usable.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Close();
        }
    }

    private static string ValidKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceFile.IsValidUnicode(key))
        {
            throw new ArgumentException("The key contains a lone surrogate and would not be stored as written.", nameof(key));
        }

        return key;
    }

    private void Change(string key, PreferenceValue? value)
    {
        lock (_gate)
        {
            var map = _map.Entries;
            bool unchanged = value is { } v
                ? map.TryGetValue(key, out var old) && old == v
                : !map.ContainsKey(key);
            if (unchanged && !_writer.HasPending && _writer.DiskUnchangedSinceSeen)
            {
                return;
            }

            if (!unchanged)
            {
                var next = new Dictionary<string, PreferenceValue>(map);
                PreferenceMap.Apply(next, key, value);
                _map.Publish(next);
            }

            // even when memory already agrees, another process may have changed the entry on disk
            _writer.Queue(key, value);
            _writer.Save();
        }
    }
}
