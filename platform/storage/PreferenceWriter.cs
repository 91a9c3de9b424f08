namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Puts a store's changes on disk durably. Under the exclusive lock file the store's file is re-read (so entries
/// written meanwhile by another running copy of the game are kept), the pending changes are applied, the whole map
/// goes to a fresh temporary file that is flushed to disk, and that file replaces the store's file, keeping the
/// previous one as its backup; then the folder itself is flushed. A write that changes nothing on disk is skipped.
/// <para>
/// A write that fails keeps its changes pending, reports one line per cause and is tried again with the next
/// change and at <see cref="Close"/>; one that finds the lock held by another copy for more than a few milliseconds
/// is tried again off the caller's thread (<see cref="LockRetry"/>). A change that would make the file bigger than
/// the store reads back is not written, is reported once, and is kept in memory for as long as the store lives.
/// </para>
/// <para>Every member is called under the store's gate, which the retries take too.</para>
/// </summary>
internal sealed class PreferenceWriter
{
    // another copy of the game holds the lock for about a millisecond per write: worth waiting that long, no longer
    public static readonly TimeSpan ShortPatience = TimeSpan.FromMilliseconds(4);

    // at exit there is no frame to keep going, and a change not saved now is lost
    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(2);

    private readonly string _folder;
    private readonly string _path;
    private readonly string _lockPath;
    private readonly string _label;
    private readonly StorageReport _report;
    private readonly PreferenceFileReader _reader;
    private readonly PreferenceMap _map;
    private readonly Lock _gate;
    private readonly LockRetry _retry;

    // changes that are in memory but not yet on disk; null deletes the entry
    private readonly Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);

    // changes that would make the file bigger than the store reads back: kept for this run only
    private readonly Dictionary<string, PreferenceValue> _memoryOnly = new(StringComparer.Ordinal);

    // the file's last write time as of our last load or write: tells whether another process wrote since
    private DateTime _seenWriteTime;

    // the cause of the last failed write that was reported; null once a write succeeds
    private string? _lastReportedFailure;

    // stale temporary files are cleared the first time the lock is ours
    private bool _tempFilesCleared;

    // from Close on, a held lock is waited for (a little) and no retry is left behind
    private bool _closing;

    public PreferenceWriter(string folder, StoreFiles files, StorageReport report, PreferenceFileReader reader, PreferenceMap map, Lock gate)
    {
        _folder = folder;
        _path = Path.Combine(folder, files.FileName);
        _lockPath = Path.Combine(folder, files.LockFileName);
        _label = files.Label;
        _report = report;
        _reader = reader;
        _map = map;
        _gate = gate;
        _retry = new LockRetry(RetryPending);
    }

    /// <summary>True while some change is in memory only.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>True when nobody has written the file since this store last read or wrote it.</summary>
    public bool DiskUnchangedSinceSeen => WriteTimeOf(_path) == _seenWriteTime;

    /// <summary>Takes <paramref name="key"/>'s new value (null: its removal) into the next write.</summary>
    public void Queue(string key, PreferenceValue? value)
    {
        _memoryOnly.Remove(key);
        _pending[key] = value;
    }

    /// <summary>The file was just read: what is on disk now is what the store knows.</summary>
    public void NoteSeen() => _seenWriteTime = WriteTimeOf(_path);

    /// <summary>Removes temporary files a write that died left behind; called with the lock held.</summary>
    public void ClearStaleTempFiles(PreferenceLocation at)
    {
        DurableFile.ClearTempFiles(at.File); // under the lock: no other copy is writing one now
        _tempFilesCleared = true;
    }

    /// <summary>Tries once more to save what is pending, waiting up to two seconds for a held lock; no retry is left behind.</summary>
    public void Close()
    {
        _closing = true;
        _retry.Dispose();
        if (_pending.Count > 0)
        {
            Save();
        }
    }

    /// <summary>Writes the pending changes, merged into what is on disk now, and publishes the merged map.</summary>
    public void Save()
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
            var outcome = _reader.Read(at.File, onDisk, out string? problem);
            if (outcome == PreferenceReadOutcome.Unreadable)
            {
                // overwriting a file we cannot read could drop another copy's entries
                throw new IOException(problem);
            }

            if (outcome == PreferenceReadOutcome.Corrupt)
            {
                _report.Line($"{_label}: {problem}; the game saves what it holds in its place");
            }

            // when the file is missing or was just moved aside, what this process knows is all there is
            bool diskKnown = outcome == PreferenceReadOutcome.Loaded;
            var merged = diskKnown ? new Dictionary<string, PreferenceValue>(onDisk) : WithoutMemoryOnly(_map.Entries);
            foreach (var (key, value) in _pending)
            {
                PreferenceMap.Apply(merged, key, value);
            }

            if (!diskKnown || !PreferenceMap.SameEntries(merged, onDisk))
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

            _map.Publish(merged);
            _pending.Clear();
            _lastReportedFailure = null;
            _report.Succeeded();
            _retry.Reset();
        }
        catch (Exception e) when (StorageFault.IsFileSystemError(e))
        {
            string cause = StorageFault.Describe(e, temp, location?.TempShownAs, location?.Folder ?? _folder);
            ReportFailure(cause, $"{_label}: could not save {location?.File ?? _path} ({cause}); the change is kept in memory. Free some space on the disk, or let this user write in the folder, and it is saved with the next change or when the game ends");
        }
    }

    /// <summary>
    /// The same trouble on every write is reported once, until a write succeeds again; a trouble of the data folder
    /// that another file kept there reported already is not reported again.
    /// </summary>
    public void ReportFailure(string cause, string line)
    {
        if (cause != _lastReportedFailure)
        {
            _lastReportedFailure = cause;
            _report.Failure(cause, line);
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
            _report.Line($"{_label}: \"{key}\" is not saved: with it {file} would be {size} bytes, more than the {PreferenceFile.MaxBytes} the game reads back; the value is kept in memory until the game ends");
            bytes = PreferenceFile.Serialize(merged);
            if (bytes.Length <= PreferenceFile.MaxBytes)
            {
                return bytes;
            }
        }

        ReportFailure($"{file}: too big", $"{_label}: could not save {file} (its entries would take {bytes.Length} bytes, more than the {PreferenceFile.MaxBytes} the game reads back); the changes are kept in memory");
        return null;
    }

    /// <summary>Another copy of the game holds the lock: try again later, off the caller's thread.</summary>
    private void LockHeldElsewhere()
    {
        bool heldLong = _retry.NoteHeld();
        if (_closing)
        {
            ReportFailure($"{_lockPath}: held at exit", $"{_label}: could not save {_path} before the game ends: {_lockPath} has been held by another copy of the game for over {ExitPatience.TotalSeconds:0} seconds");
            return;
        }

        if (heldLong)
        {
            ReportFailure($"{_lockPath}: held", $"{_label}: {_lockPath} has been held by another copy of the game for over a second; the changes are kept in memory and saved as soon as it is free");
        }

        _retry.Schedule();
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

    /// <summary>The file's last write time (through a link: its target's); a fixed time when it cannot be told.</summary>
    private static DateTime WriteTimeOf(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(PreferenceLocation.Of(path).File);
        }
        catch (Exception e) when (StorageFault.IsFileSystemError(e))
        {
            return DateTime.MinValue;
        }
    }
}
