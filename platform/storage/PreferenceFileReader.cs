using System.Globalization;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Reads a store's file into a map, without ever throwing into the game: a file whose content cannot be used
/// (zero-length, garbage, truncated, too big, wrong value types) is moved aside as
/// <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c>, never overwritten, and said in one line; at opening the backup is
/// read in its place, else nothing. An entry the game cannot use is reported once per key for as long as the store lives.
/// </summary>
internal sealed class PreferenceFileReader
{
    private readonly string _label;
    private readonly StorageReport _report;
    private readonly TimeProvider _clock;

    // keys whose value the game cannot use, each reported once: the file is re-read at every write
    private readonly HashSet<string> _reportedIgnored = new(StringComparer.Ordinal);

    public PreferenceFileReader(string label, StorageReport report, TimeProvider clock)
    {
        _label = label;
        _report = report;
        _clock = clock;
    }

    // what a store that lost its file starts with, in a parent's words
    private string StartsAfresh => _label switch
    {
        "settings" => "the game starts with its usual settings",
        "profiles" => "every child's own progress is kept, and the children are listed again without their names and pictures",
        _ => "the game starts afresh, with no saved progress",
    };

    /// <summary>The time as the names of kept copies spell it.</summary>
    public string Stamp() => _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// What the store opens with: the file at <paramref name="path"/>, else its backup, else nothing.
    /// <paramref name="foundNoFile"/> is true when neither was there (a first start).
    /// </summary>
    public Dictionary<string, PreferenceValue> Load(string path, out bool foundNoFile)
    {
        foundNoFile = false;
        PreferenceLocation at;
        try
        {
            at = PreferenceLocation.Of(path);
        }
        catch (Exception e) when (StorageFault.IsFileSystemError(e))
        {
            _report.Line($"{_label}: cannot follow {path} ({StorageFault.Describe(e)}); {StartsAfresh}");
            return [];
        }

        var map = new Dictionary<string, PreferenceValue>();
        var outcome = Read(at.File, map, out string? problem);
        if (outcome == PreferenceReadOutcome.Loaded)
        {
            return map;
        }

        map.Clear();
        var fromBackup = Read(at.Backup, map, out string? backupProblem);
        if (fromBackup != PreferenceReadOutcome.Loaded)
        {
            map.Clear();
        }

        string then = fromBackup == PreferenceReadOutcome.Loaded
            ? $"the game goes on with the {(_label == "preferences" ? "progress" : _label)} saved before, in the backup {Path.GetFileName(at.Backup)}; nothing needs doing"
            : StartsAfresh;
        if (outcome != PreferenceReadOutcome.Missing)
        {
            _report.Line($"{_label}: {problem}; {then}");
        }
        else if (fromBackup == PreferenceReadOutcome.Loaded)
        {
            _report.Line($"{_label}: {at.File} is missing; {then}");
        }
        else
        {
            foundNoFile = fromBackup == PreferenceReadOutcome.Missing;
        }

        // a backup that cannot be read for the very reason the file could not is no news
        if (fromBackup is PreferenceReadOutcome.Corrupt || (fromBackup is PreferenceReadOutcome.Unreadable && outcome is not PreferenceReadOutcome.Unreadable))
        {
            _report.Line($"{_label}: {backupProblem}");
        }

        return map;
    }

    /// <summary>
    /// Reads one preference file into <paramref name="into"/>. A file whose content cannot be used is moved
    /// aside; <paramref name="problem"/> then says what was wrong and where it went.
    /// </summary>
    public PreferenceReadOutcome Read(string path, Dictionary<string, PreferenceValue> into, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            long length = stream.Length;
            if (length > PreferenceFile.MaxBytes)
            {
                return SetAside(path, $"the file is {length} bytes, more than the {PreferenceFile.MaxBytes} a preference file can be", out problem);
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return PreferenceReadOutcome.Missing;
        }
        catch (Exception e) when (StorageFault.IsFileSystemError(e))
        {
            problem = $"cannot read {path} ({e.Message})";
            return PreferenceReadOutcome.Unreadable;
        }

        string? error = PreferenceFile.TryParse(bytes, into);
        if (error is not null)
        {
            return SetAside(path, error, out problem);
        }

        // the limit is on what this store writes: a file it takes in it can always write back (one spelled more
        // tightly than the store spells it, with no spaces, may be bigger once written)
        int written = PreferenceFile.Serialize(into).Length;
        if (written > PreferenceFile.MaxBytes)
        {
            into.Clear();
            return SetAside(path, $"its entries would take {written} bytes written as the game writes them, more than the {PreferenceFile.MaxBytes} a preference file can be", out problem);
        }

        foreach (var (key, value) in into)
        {
            if (value.IgnoredJson is { } json && _reportedIgnored.Add(key))
            {
                _report.Line($"{_label}: in {path}, entry \"{key}\" is {PreferenceFile.DescribeIgnored(json)}, not a whole number between {int.MinValue} and {int.MaxValue} or a text; it is ignored and kept in the file as it is");
            }
        }

        return PreferenceReadOutcome.Loaded;
    }

    /// <summary>
    /// The whole numbers of a copy kept beside the store's file (<paramref name="copyName"/>, a name in the same
    /// folder beginning with the file's name and a dot); null when there is no such copy or it cannot be read.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? ReadCopy(string storePath, string copyName)
    {
        string own = Path.GetFileName(storePath);
        if (copyName != Path.GetFileName(copyName) || !copyName.StartsWith(own + ".", StringComparison.Ordinal) || copyName.Length == own.Length + 1)
        {
            return null;
        }
        try
        {
            var path = Path.Combine(Path.GetDirectoryName(storePath)!, copyName);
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
        catch (Exception e) when (StorageFault.IsFileSystemError(e))
        {
            return null;
        }
    }

    /// <summary>Moves a damaged file aside under a name of its own, never over an older one.</summary>
    private PreferenceReadOutcome SetAside(string path, string error, out string problem)
    {
        try
        {
            string aside = KeptCopy.MoveAside(path, path + FilePreferenceStore.CorruptMarker + Stamp());
            problem = $"{path} is damaged ({error}) and was set aside, unchanged, as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (StorageFault.IsFileSystemError(e))
        {
            problem = $"{path} is damaged ({error}) and could not be set aside ({e.Message})";
        }

        return PreferenceReadOutcome.Corrupt;
    }
}
