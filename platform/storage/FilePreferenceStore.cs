using System.Globalization;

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

    // another copy of the game holds the lock for about a millisecond per write: worth waiting that long, no longer
    private static readonly StoreFiles s_files = new(FileName, LockFileName, "preferences", "the game plays on, and progress is kept in memory until the folder can be used. To keep it for next time, let this user write in that folder, or start the game with another data folder");

    private static readonly TimeSpan ShortPatience = TimeSpan.FromMilliseconds(4);

    // at exit there is no frame to keep going, and a change not saved now is lost
    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(2);

    // tries while another copy holds the lock: soon at first, then no more than once a second
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ReportLockAfter = TimeSpan.FromSeconds(1);

    private readonly string _path;
    private readonly string _lockPath;
    private readonly string _label;
    private readonly string _keptInMemory;

    // what a store that lost its file starts with, in a parent's words
    private string StartsAfresh => _label switch
    {
        "settings" => "the game starts with its usual settings",
        "profiles" => "every child's own progress is kept, and the children are listed again without their names and pictures",
        _ => "the game starts afresh, with no saved progress",
    };
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();

    // changes that are in memory but not yet on disk; null deletes the entry
    private readonly Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);

    // changes that would make the file bigger than the store reads back: kept for this run only
    private readonly Dictionary<string, PreferenceValue> _memoryOnly = new(StringComparer.Ordinal);

    // keys whose value the game cannot use, each reported once: the file is re-read at every write
    private readonly HashSet<string> _reportedIgnored = new(StringComparer.Ordinal);

    // published whole and never changed afterwards, so readers need no lock
    private volatile Dictionary<string, PreferenceValue> _map;

    // prefs.json's last write time as of our last load or write: tells whether another process wrote since
    private DateTime _seenWriteTime;

    // the cause of the last failed write that was reported; null once a write succeeds
    private string? _lastReportedFailure;

    // stale temporary files are cleared the first time the lock is ours
    private bool _tempFilesCleared;

    // when a write first found prefs.lock held by another copy, -1 while it is not
    private long _lockWaitStart = -1;

    private Timer? _retry;
    private TimeSpan _retryDelay = FirstRetry;

    // from Dispose on, a held lock is waited for (a little) and no retry is left behind
    private bool _closing;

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
        _keptInMemory = files.KeptInMemory;
        Report = report;
        _clock = clock ?? TimeProvider.System;

        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Folder);
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                // nothing can be read from a folder that cannot be made or entered; writes that fail for the same
                // reason later say nothing new
                string cause = StorageFault.Describe(e, folder: Folder);
                ReportFailure(cause, $"{_label}: cannot use the data folder {Folder} ({cause}); {_keptInMemory}");
                _map = [];
                return;
            }

            // under the lock, so that a temporary file of a copy of the game that is writing right now is not taken for
            // stale; when another copy holds it, the file is read all the same (it is only ever replaced whole)
            FileStream? held = null;
            try
            {
                held = PreferenceLock.TryTake(_lockPath, ShortPatience);
                if (held is not null)
                {
                    ClearStaleTempFiles(PreferenceLocation.Of(_path));
                }
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                // load all the same; the first write reports the folder's trouble if it lasts
            }

            try
            {
                _map = Load();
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
        return _map.TryGetValue(key, out var value) && value.IsNumber ? value.Number : 0;
    }

    /// <inheritdoc />
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _map.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;
    }

    /// <summary>The entry under <paramref name="key"/> as it is held in memory (an ignored one included).</summary>
    internal bool TryGetValue(string key, out PreferenceValue value) => _map.TryGetValue(key, out value);

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _map.TryGetValue(key, out var value) && !value.IsIgnored;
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
            var next = new Dictionary<string, PreferenceValue>(_map);
            foreach (var (key, value) in entries)
            {
                ValidKey(key);
                next[key] = value;
                _memoryOnly.Remove(key);
                _pending[key] = value;
            }

            _map = next;
            Save();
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
            var map = _map;
            if (!keys.Any(map.ContainsKey))
            {
                return true;
            }

            try
            {
                using var held = PreferenceLock.TryTake(_lockPath, ShortPatience);
                if (held is null)
                {
                    Say($"{_label}: another copy of the game is writing {_path}; nothing was removed");
                    return false;
                }

                var at = PreferenceLocation.Of(_path);
                byte[] bytes = File.Exists(at.File) ? File.ReadAllBytes(at.File) : PreferenceFile.Serialize(map);
                copyName = WriteCopy(bytes, copyLabel);
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                Say($"{_label}: could not keep a copy of {_path} ({StorageFault.Describe(e, folder: Folder)}); nothing was removed");
                return false;
            }

            var next = new Dictionary<string, PreferenceValue>(map);
            foreach (string key in keys)
            {
                Apply(next, key, null);
                _pending[key] = null;
            }

            _map = next;
            Save();
            return true;
        }
    }

    /// <summary>
    /// Tries once more to save changes that are not on disk yet, waiting up to two seconds for a lock another copy of
    /// the game holds. The store stays usable.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closing = true;
            _retry?.Dispose();
            _retry = null;
            if (_pending.Count > 0)
            {
                Save();
            }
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
            var map = _map;
            bool unchanged = value is { } v
                ? map.TryGetValue(key, out var old) && old == v
                : !map.ContainsKey(key);
            if (unchanged && _pending.Count == 0 && WriteTimeOf(_path) == _seenWriteTime)
            {
                return;
            }

            if (!unchanged)
            {
                var next = new Dictionary<string, PreferenceValue>(map);
                Apply(next, key, value);
                _map = next;
            }

            // even when memory already agrees, another process may have changed the entry on disk
            _memoryOnly.Remove(key);
            _pending[key] = value;
            Save();
        }
    }

    /// <summary>Writes the pending changes, merged into what is on disk now. Called under <see cref="_gate"/>.</summary>
    private void Save()
    {
        string? temp = null;
        PreferenceLocation? location = null;
        try
        {
            using var held = PreferenceLock.TryTake(_lockPath, _closing ? ExitPatience : ShortPatience);
            if (held is null)
            {
                LockHeldElsewhere();
                return;
            }

            var at = PreferenceLocation.Of(_path);
            location = at;
            if (!_tempFilesCleared)
            {
                ClearStaleTempFiles(at);
            }

            var onDisk = new Dictionary<string, PreferenceValue>();
            var outcome = ReadFile(at.File, onDisk, out string? problem);
            if (outcome == PreferenceReadOutcome.Unreadable)
            {
                // overwriting a file we cannot read could drop another copy's entries
                throw new IOException(problem);
            }

            if (outcome == PreferenceReadOutcome.Corrupt)
            {
                Say($"{_label}: {problem}; the game saves what it holds in its place");
            }

            // when the file is missing or was just moved aside, what this process knows is all there is
            bool diskKnown = outcome == PreferenceReadOutcome.Loaded;
            var merged = diskKnown ? new Dictionary<string, PreferenceValue>(onDisk) : WithoutMemoryOnly(_map);
            foreach (var (key, value) in _pending)
            {
                Apply(merged, key, value);
            }

            if (!diskKnown || !SameEntries(merged, onDisk))
            {
                byte[]? bytes = FitInFile(merged, diskKnown ? onDisk : [], at.File);
                if (bytes is null)
                {
                    return; // nothing can be written that the store would read back; reported, changes kept
                }

                temp = at.NewTempPath();
                DurableFile.Write(at.File, bytes, at.Backup, temp);
                temp = null;
            }

            _seenWriteTime = WriteTimeOf(_path);
            foreach (var (key, value) in _memoryOnly)
            {
                merged[key] = value;
            }

            _map = merged;
            _pending.Clear();
            _lastReportedFailure = null;
            Report.Succeeded();
            _retryDelay = FirstRetry;
            _lockWaitStart = -1;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            string cause = StorageFault.Describe(e, temp, location?.TempShownAs, location?.Folder ?? Folder);
            ReportFailure(cause, $"{_label}: could not save {location?.File ?? _path} ({cause}); the change is kept in memory. Free some space on the disk, or let this user write in the folder, and it is saved with the next change or when the game ends");
        }
    }

    /// <summary>
    /// The bytes of <paramref name="merged"/> when they fit in a file the store reads back. Otherwise the pending
    /// changes are taken back out of <paramref name="merged"/> (back to what <paramref name="onDisk"/> holds), biggest
    /// first, until they fit; each one taken out is kept in memory only and reported. Null when even that does not fit (the entries that were already there
    /// would outgrow the file when written as the store writes them): then nothing is written and the changes wait.
    /// </summary>
    private byte[]? FitInFile(Dictionary<string, PreferenceValue> merged, Dictionary<string, PreferenceValue> onDisk, string file)
    {
        byte[] bytes = PreferenceFile.Serialize(merged);
        if (bytes.Length <= PreferenceFile.MaxBytes)
        {
            return bytes;
        }

        var growing = _pending
            .Where(p => p.Value is { } v && (!onDisk.TryGetValue(p.Key, out var old) || old != v))
            .Select(p => (p.Key, Value: p.Value!.Value))
            .OrderByDescending(p => p.Key.Length + (p.Value.Text?.Length ?? 0))
            .ToList();
        foreach (var (key, value) in growing)
        {
            int size = bytes.Length;
            if (onDisk.TryGetValue(key, out var old))
            {
                merged[key] = old;
            }
            else
            {
                merged.Remove(key);
            }

            _pending.Remove(key);
            _memoryOnly[key] = value;
            Say($"{_label}: \"{key}\" is not saved: with it {file} would be {size} bytes, more than the {PreferenceFile.MaxBytes} the game reads back; the value is kept in memory until the game ends");
            bytes = PreferenceFile.Serialize(merged);
            if (bytes.Length <= PreferenceFile.MaxBytes)
            {
                return bytes;
            }
        }

        ReportFailure($"{file}: too big", $"{_label}: could not save {file} (its entries would take {bytes.Length} bytes, more than the {PreferenceFile.MaxBytes} the game reads back); the changes are kept in memory");
        return null;
    }

    /// <summary>Another copy of the game holds prefs.lock: try again later, off the caller's thread.</summary>
    private void LockHeldElsewhere()
    {
        long now = Environment.TickCount64;
        if (_lockWaitStart < 0)
        {
            _lockWaitStart = now;
        }

        if (_closing)
        {
            ReportFailure($"{_lockPath}: held at exit", $"{_label}: could not save {_path} before the game ends: {_lockPath} has been held by another copy of the game for over {ExitPatience.TotalSeconds:0} seconds");
            return;
        }

        // two copies writing at once meet at the lock now and then; only a lock that stays held is worth a line
        if (now - _lockWaitStart >= (long)ReportLockAfter.TotalMilliseconds)
        {
            ReportFailure($"{_lockPath}: held", $"{_label}: {_lockPath} has been held by another copy of the game for over a second; the changes are kept in memory and saved as soon as it is free");
        }

        _retry ??= new Timer(_ => RetryPending());
        _retry.Change(_retryDelay, Timeout.InfiniteTimeSpan);
        _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, LastRetry.Ticks));
    }

    private void RetryPending()
    {
        lock (_gate)
        {
            if (!_closing && _pending.Count > 0)
            {
                Save();
            }
        }
    }

    private Dictionary<string, PreferenceValue> WithoutMemoryOnly(Dictionary<string, PreferenceValue> map)
    {
        var copy = new Dictionary<string, PreferenceValue>(map);
        foreach (var key in _memoryOnly.Keys)
        {
            copy.Remove(key);
        }

        return copy;
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        PreferenceLocation at;
        try
        {
            at = PreferenceLocation.Of(_path);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Say($"{_label}: cannot follow {_path} ({StorageFault.Describe(e)}); {StartsAfresh}");
            _seenWriteTime = WriteTimeOf(_path);
            return [];
        }

        var map = new Dictionary<string, PreferenceValue>();
        var outcome = ReadFile(at.File, map, out string? problem);
        if (outcome == PreferenceReadOutcome.Loaded)
        {
            _seenWriteTime = WriteTimeOf(_path);
            return map;
        }

        map.Clear();
        var fromBackup = ReadFile(at.Backup, map, out string? backupProblem);
        if (fromBackup != PreferenceReadOutcome.Loaded)
        {
            map.Clear();
        }

        string then = fromBackup == PreferenceReadOutcome.Loaded
            ? $"the game goes on with the {(_label == "preferences" ? "progress" : _label)} saved before, in the backup {Path.GetFileName(at.Backup)}; nothing needs doing"
            : StartsAfresh;
        if (outcome != PreferenceReadOutcome.Missing)
        {
            Say($"{_label}: {problem}; {then}");
        }
        else if (fromBackup == PreferenceReadOutcome.Loaded)
        {
            Say($"{_label}: {at.File} is missing; {then}");
        }
        else
        {
            FoundNoFile = fromBackup == PreferenceReadOutcome.Missing;
        }

        // a backup that cannot be read for the very reason the file could not is no news
        if (fromBackup is PreferenceReadOutcome.Corrupt || (fromBackup is PreferenceReadOutcome.Unreadable && outcome is not PreferenceReadOutcome.Unreadable))
        {
            Say($"{_label}: {backupProblem}");
        }

        // a missing file reads as the same fixed time every time, so unchanged writes stay skipped
        _seenWriteTime = WriteTimeOf(_path);
        return map;
    }

    /// <summary>
    /// Reads one preference file into <paramref name="into"/>. A file whose content cannot be used is moved
    /// aside; <paramref name="problem"/> then says what was wrong and where it went.
    /// </summary>
    private PreferenceReadOutcome ReadFile(string path, Dictionary<string, PreferenceValue> into, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            long length = stream.Length;
            if (length > PreferenceFile.MaxBytes)
            {
                return Corrupt(path, $"the file is {length} bytes, more than the {PreferenceFile.MaxBytes} a preference file can be", out problem);
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return PreferenceReadOutcome.Missing;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            problem = $"cannot read {path} ({e.Message})";
            return PreferenceReadOutcome.Unreadable;
        }

        string? error = PreferenceFile.TryParse(bytes, into);
        if (error is not null)
        {
            return Corrupt(path, error, out problem);
        }

        // the limit is on what this store writes: a file it takes in it can always write back (one spelled more
        // tightly than the store spells it, with no spaces, may be bigger once written)
        int written = PreferenceFile.Serialize(into).Length;
        if (written > PreferenceFile.MaxBytes)
        {
            into.Clear();
            return Corrupt(path, $"its entries would take {written} bytes written as the game writes them, more than the {PreferenceFile.MaxBytes} a preference file can be", out problem);
        }

        foreach (var (key, value) in into)
        {
            if (value.IgnoredJson is { } json && _reportedIgnored.Add(key))
            {
                Say($"{_label}: in {path}, entry \"{key}\" is {PreferenceFile.DescribeIgnored(json)}, not a whole number between {int.MinValue} and {int.MaxValue} or a text; it is ignored and kept in the file as it is");
            }
        }

        return PreferenceReadOutcome.Loaded;
    }

    /// <inheritdoc />
    /// <remarks>Only a file beside this store's own whose name begins with its file's name and a dot is read.</remarks>
    public IReadOnlyDictionary<string, int>? ReadCopy(string copyName)
    {
        ArgumentNullException.ThrowIfNull(copyName);
        string own = Path.GetFileName(_path);
        if (copyName != Path.GetFileName(copyName) || !copyName.StartsWith(own + ".", StringComparison.Ordinal) || copyName.Length == own.Length + 1)
        {
            return null;
        }
        try
        {
            var path = Path.Combine(Folder, copyName);
            if (!File.Exists(path) || new FileInfo(path).Length > PreferenceFile.MaxBytes)
            {
                return null;
            }
            var map = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            if (PreferenceFile.TryParse(File.ReadAllBytes(path), map) is not null)
            {
                return null;
            }
            var numbers = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (key, value) in map)
            {
                if (value.IsNumber)
                {
                    numbers[key] = value.Number;
                }
            }
            return numbers;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a new <c>prefs.json.&lt;label&gt;-&lt;UTC time&gt;</c>, durably; returns its name.</summary>
    private string WriteCopy(byte[] bytes, string label) => Path.GetFileName(KeptCopy.Write(_path, bytes, $"{_path}.{label}-{Stamp()}"));

    private string Stamp() => _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    private PreferenceReadOutcome Corrupt(string path, string error, out string problem)
    {
        try
        {
            string aside = KeptCopy.MoveAside(path, path + CorruptMarker + Stamp());
            problem = $"{path} is damaged ({error}) and was set aside, unchanged, as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            problem = $"{path} is damaged ({error}) and could not be set aside ({e.Message})";
        }

        return PreferenceReadOutcome.Corrupt;
    }

    /// <summary>prefs.json's last write time (through a link: its target's); a fixed time when it cannot be told.</summary>
    private static DateTime WriteTimeOf(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(PreferenceLocation.Of(path).File);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return DateTime.MinValue;
        }
    }

    private void ClearStaleTempFiles(PreferenceLocation at)
    {
        DurableFile.ClearTempFiles(at.File); // under the lock: no other copy is writing one now
        _tempFilesCleared = true;
    }

    private static void Apply(Dictionary<string, PreferenceValue> map, string key, PreferenceValue? value)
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

    private static bool SameEntries(Dictionary<string, PreferenceValue> a, Dictionary<string, PreferenceValue> b)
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

    private static bool IsFileSystemError(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>
    /// The same trouble on every write is reported once, until a write succeeds again; a trouble of the data folder
    /// that another file kept there reported already is not reported again.
    /// </summary>
    private void ReportFailure(string cause, string line)
    {
        if (cause != _lastReportedFailure)
        {
            _lastReportedFailure = cause;
            Report.Failure(cause, line);
        }
    }

    private void Say(string line) => Report.Line(line);
}
