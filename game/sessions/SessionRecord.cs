using System.Globalization;
using System.Text;
using System.Text.Json;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Sessions;

/// <summary>
/// Each child's record of the levels it played (<see cref="PlayedLevel"/>), kept on this computer only in a file of its
/// own in the child's folder (<see cref="FileName"/>, one JSON object per line, the newest <see cref="Kept"/>), never
/// in the preference store; readable in the grown-ups' corner and exported as a CSV file for a spreadsheet. Names are
/// children's data: files and lines name a child by its number only. A game with no data folder keeps the record in
/// memory.
/// </summary>
public sealed class SessionRecord
{
    /// <summary>The record's file in each child's folder.</summary>
    public const string FileName = "sessions.jsonl";

    /// <summary>The folder in the data folder that exported files go to.</summary>
    public const string ExportFolderName = "exports";

    /// <summary>The most levels kept per child; the oldest go first.</summary>
    public const int Kept = 1000;

    private readonly ProfileBook _book;
    private readonly StorageReport _report;
    private readonly Func<PlaySettings> _inForce;
    private readonly Func<DateTime> _utcNow;
    private readonly Dictionary<int, JournalFile> _files = [];
    private readonly Dictionary<int, List<PlayedLevel>> _inMemory = [];

    /// <param name="inForce">The help and senses in force now, asked when a level is recorded.</param>
    /// <param name="utcNow">The clock; the system's when null.</param>
    public SessionRecord(ProfileBook book, StorageReport report, Func<PlaySettings> inForce, Func<DateTime>? utcNow = null)
    {
        _book = book;
        _report = report;
        _inForce = inForce;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        book.TakenOff += id =>
        {
            _files.Remove(id);
            _inMemory.Remove(id);
        };
    }

    /// <summary>The child playing now played <paramref name="level"/>, which began <paramref name="seconds"/> ago.</summary>
    public PlayedLevel Played(int level, bool solved, double seconds, int misses)
    {
        var entry = new PlayedLevel(_utcNow().AddSeconds(-seconds), level, solved, Math.Round(seconds, 1), misses, _inForce());
        int child = _book.Current;
        if (FileOf(child) is { } file)
        {
            file.Append(JsonSerializer.Serialize(entry, PlayedLevelJson.Default.PlayedLevel));
        }
        else
        {
            var list = InMemory(child);
            list.Add(entry);
            if (list.Count > Kept)
            {
                list.RemoveAt(0);
            }
        }
        return entry;
    }

    /// <summary>Child <paramref name="child"/>'s record, oldest first; lines that cannot be read are left out (said once).</summary>
    public IReadOnlyList<PlayedLevel> Of(int child)
    {
        if (FileOf(child) is not { } file)
        {
            return InMemory(child);
        }
        var played = new List<PlayedLevel>();
        int unreadable = 0;
        foreach (string line in file.Read())
        {
            try
            {
                if (JsonSerializer.Deserialize(line, PlayedLevelJson.Default.PlayedLevel) is { Settings: not null } p)
                {
                    played.Add(p);
                    continue;
                }
            }
            catch (JsonException)
            {
            }
            unreadable++;
        }
        if (unreadable > 0)
        {
            _report.Failure(file.FilePath + " lines", string.Create(CultureInfo.InvariantCulture,
                $"{file.FilePath}: {unreadable} line{(unreadable == 1 ? "" : "s")} could not be read and {(unreadable == 1 ? "is" : "are")} left out"));
        }
        return played;
    }

    /// <summary>
    /// Writes child <paramref name="child"/>'s record as a CSV file in the data folder's <see cref="ExportFolderName"/>
    /// folder (<c>child-N-played-&lt;date&gt;.csv</c>, never over an earlier one) and returns its full path; null, said
    /// once, when it could not be written or the game has no data folder.
    /// </summary>
    public string? Export(int child, TimeZoneInfo? zone = null)
    {
        if (_book.DataFolder is not { } data)
        {
            return null;
        }
        string folder = Path.Combine(data, ExportFolderName);
        string stem = string.Create(CultureInfo.InvariantCulture, $"child-{child}-played-{_utcNow():yyyy-MM-dd}");
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, stem + ".csv");
            for (int n = 1; File.Exists(path); n++)
            {
                path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.csv"));
            }
            // with a byte order mark: spreadsheets then read the file as UTF-8
            byte[] bytes = [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(SessionCsv.Write(Of(child), zone ?? TimeZoneInfo.Local))];
            using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.Line($"{folder}: the record could not be exported ({e.Message.TrimEnd('.')})");
            return null;
        }
    }

    private JournalFile? FileOf(int child)
    {
        if (_files.TryGetValue(child, out var file))
        {
            return file;
        }
        if (_book.FolderOf(child) is not { } folder)
        {
            return null;
        }
        file = new JournalFile(folder, FileName, Kept, _report);
        _files[child] = file;
        return file;
    }

    private List<PlayedLevel> InMemory(int child)
    {
        if (!_inMemory.TryGetValue(child, out var list))
        {
            list = [];
            _inMemory[child] = list;
        }
        return list;
    }
}
