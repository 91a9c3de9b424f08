using System.Globalization;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The preference store kept in <c>prefs.json</c> in the data folder.
/// <para>
/// Reads come from memory and never touch the disk or allocate. Every change is on disk before the call
/// returns: under an exclusive <c>prefs.lock</c> the file is re-read (so entries written meanwhile by another
/// running copy of the game are kept), the change is applied, the whole map goes to a fresh temporary file
/// that is flushed to disk, and that file replaces <c>prefs.json</c>, keeping the previous one as
/// <c>prefs.json.bak</c>; then the folder itself is flushed.
/// </para>
/// <para>
/// Nothing here throws into the game except argument errors: a file that cannot be read is moved aside
/// as <c>prefs.json.corrupt-&lt;UTC time&gt;</c> and the backup (or nothing) is loaded; a write that fails
/// keeps the change in memory, reports one line on the diagnostics writer and is tried again on the next
/// change and at <see cref="Dispose"/>.
/// </para>
/// <para>
/// An entry whose value is neither a whole number nor a text (a fraction, true/false, null, a list, an object,
/// a number beyond 32 bits) does not make the file unreadable: it reads as absent, is reported once, and stays
/// in the file as it was through every write until that key itself is set or deleted.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = FileName + ".bak";
    public const string LockFileName = "prefs.lock";

    /// <summary>Temporary files are <c>prefs.json.&lt;process id&gt;.&lt;guid&gt;.tmp</c>.</summary>
    internal const string TempPattern = FileName + ".*.tmp";

    internal const string CorruptMarker = ".corrupt-";

    // another copy of the game holds the lock for about a millisecond per write
    private const long LockPatienceMs = 2000;

    private readonly string _path;
    private readonly string _backupPath;
    private readonly string _lockPath;
    private readonly TextWriter _diagnostics;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();

    // changes that are in memory but not yet on disk; null deletes the entry
    private readonly Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);

    // keys whose value the game cannot use, each reported once: the file is re-read at every write
    private readonly HashSet<string> _reportedIgnored = new(StringComparer.Ordinal);

    // published whole and never changed afterwards, so readers need no lock
    private volatile Dictionary<string, PreferenceValue> _map;

    // prefs.json's last write time as of our last load or write: tells whether another process wrote since
    private DateTime _seenWriteTime;

    private string? _lastReportedFailure;

    /// <summary>Opens the store in <paramref name="folder"/>, creating the folder when missing.</summary>
    /// <param name="diagnostics">Where problems are reported, one line each; standard error when null.</param>
    public FilePreferenceStore(string folder, TextWriter? diagnostics = null)
        : this(folder, diagnostics, null)
    {
    }

    internal FilePreferenceStore(string folder, TextWriter? diagnostics, TimeProvider? clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        _path = Path.Combine(Folder, FileName);
        _backupPath = Path.Combine(Folder, BackupFileName);
        _lockPath = Path.Combine(Folder, LockFileName);
        _diagnostics = diagnostics ?? Console.Error;
        _clock = clock ?? TimeProvider.System;

        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Report($"preferences: cannot create the folder {Folder} ({e.Message}); progress is kept in memory only until it can be saved");
        }

        lock (_gate)
        {
            // under the lock, so that a temporary file of a copy of the game that is writing right now is not taken for stale
            FileStream? held = null;
            try
            {
                held = AcquireLock();
                RemoveStaleTempFiles();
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
                using var held = AcquireLock();
                byte[] bytes = File.Exists(_path) ? File.ReadAllBytes(_path) : PreferenceFile.Serialize(map);
                copyName = WriteCopy(bytes, copyLabel);
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                Report($"preferences: could not keep a copy of {_path} ({e.Message}); nothing was removed");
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

    /// <summary>Tries once more to save changes whose write failed. The store stays usable.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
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
            if (unchanged && _pending.Count == 0 && File.GetLastWriteTimeUtc(_path) == _seenWriteTime)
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
            _pending[key] = value;
            Save();
        }
    }

    /// <summary>Writes the pending changes, merged into what is on disk now. Called under <see cref="_gate"/>.</summary>
    private void Save()
    {
        string? temp = null;
        try
        {
            using var held = AcquireLock();
            var onDisk = new Dictionary<string, PreferenceValue>();
            var outcome = ReadFile(_path, onDisk, out string? problem);
            if (outcome == PreferenceReadOutcome.Unreadable)
            {
                // overwriting a file we cannot read could drop another copy's entries
                throw new IOException(problem);
            }

            if (outcome == PreferenceReadOutcome.Corrupt)
            {
                Report($"preferences: {problem}; saving the entries this copy of the game holds");
            }

            // when the file is missing or was just moved aside, what this process knows is all there is
            bool diskKnown = outcome == PreferenceReadOutcome.Loaded;

            var merged = diskKnown ? new Dictionary<string, PreferenceValue>(onDisk) : new Dictionary<string, PreferenceValue>(_map);
            foreach (var (key, value) in _pending)
            {
                Apply(merged, key, value);
            }

            if (!diskKnown || !SameEntries(merged, onDisk))
            {
                temp = Path.Combine(Folder, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    stream.Write(PreferenceFile.Serialize(merged));
                    stream.Flush(flushToDisk: true);
                }

                if (File.Exists(_path))
                {
                    File.Replace(temp, _path, _backupPath);
                }
                else
                {
                    File.Move(temp, _path);
                }

                temp = null;
                FolderSync.Flush(Folder);
            }

            _seenWriteTime = File.GetLastWriteTimeUtc(_path);
            _map = merged;
            _pending.Clear();
            _lastReportedFailure = null;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }

            // the same trouble on every write is reported once, until a write succeeds again
            string failure = $"preferences: could not save {_path} ({e.Message}); the change is kept in memory and saved with the next one";
            if (failure != _lastReportedFailure)
            {
                _lastReportedFailure = failure;
                Report(failure);
            }
        }
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        var map = new Dictionary<string, PreferenceValue>();
        var outcome = ReadFile(_path, map, out string? problem);
        if (outcome == PreferenceReadOutcome.Loaded)
        {
            _seenWriteTime = File.GetLastWriteTimeUtc(_path);
            return map;
        }

        map.Clear();
        var fromBackup = ReadFile(_backupPath, map, out string? backupProblem);
        if (fromBackup != PreferenceReadOutcome.Loaded)
        {
            map.Clear();
        }

        string then = fromBackup == PreferenceReadOutcome.Loaded
            ? $"loaded the backup {BackupFileName}"
            : "starting with no saved preferences";
        if (outcome != PreferenceReadOutcome.Missing)
        {
            Report($"preferences: {problem}; {then}");
        }
        else if (fromBackup == PreferenceReadOutcome.Loaded)
        {
            Report($"preferences: {_path} is missing; {then}");
        }

        if (fromBackup is PreferenceReadOutcome.Corrupt or PreferenceReadOutcome.Unreadable)
        {
            Report($"preferences: {backupProblem}");
        }

        // a missing file reads as the same fixed time every time, so unchanged writes stay skipped
        _seenWriteTime = File.GetLastWriteTimeUtc(_path);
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

        foreach (var (key, value) in into)
        {
            if (value.IgnoredJson is { } json && _reportedIgnored.Add(key))
            {
                Report($"preferences: in {path}, entry \"{key}\" is {PreferenceFile.DescribeIgnored(json)}, not a whole number between {int.MinValue} and {int.MaxValue} or a text; it is ignored and kept in the file as it is");
            }
        }

        return PreferenceReadOutcome.Loaded;
    }

    /// <summary>Writes <paramref name="bytes"/> to a new <c>prefs.json.&lt;label&gt;-&lt;UTC time&gt;</c>, durably; returns its name.</summary>
    private string WriteCopy(byte[] bytes, string label)
    {
        string stem = $"{_path}.{label}-{Stamp()}";
        string copy = stem;
        for (int n = 1; ; n++)
        {
            try
            {
                using var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                break;
            }
            catch (IOException) when (n < 1000 && (File.Exists(copy) || Directory.Exists(copy)))
            {
                copy = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
        }

        FolderSync.Flush(Folder);
        return Path.GetFileName(copy);
    }

    private string Stamp() => _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    private PreferenceReadOutcome Corrupt(string path, string error, out string problem)
    {
        string stamp = Stamp();
        string aside = path + CorruptMarker + stamp;
        try
        {
            for (int n = 1; ; n++)
            {
                try
                {
                    // never replaces an older corrupt file: that may be the only copy of someone's progress
                    File.Move(path, aside, overwrite: false);
                    break;
                }
                catch (IOException) when (n < 1000 && (File.Exists(aside) || Directory.Exists(aside)))
                {
                    aside = path + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                }
            }

            problem = $"{path} cannot be read: {error}; moved it aside as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            problem = $"{path} cannot be read: {error}; could not move it aside ({e.Message})";
        }

        return PreferenceReadOutcome.Corrupt;
    }

    private FileStream AcquireLock()
    {
        long start = Environment.TickCount64;
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; the kernel drops it if we die
                return new FileStream(_lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (e.GetType() == typeof(IOException) && Environment.TickCount64 - start < LockPatienceMs)
            {
                // held by another copy of the game: it lets go within a few milliseconds
                Thread.Sleep(2);
            }
        }
    }

    private void RemoveStaleTempFiles()
    {
        foreach (string temp in Directory.EnumerateFiles(Folder, TempPattern))
        {
            TryDelete(temp);
        }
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
        }
    }

    private static bool IsFileSystemError(Exception e) => e is IOException or UnauthorizedAccessException;

    private void Report(string line)
    {
        try
        {
            _diagnostics.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
