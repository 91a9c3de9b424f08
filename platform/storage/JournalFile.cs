using System.Globalization;
using System.Text;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// A short list of lines kept in a file of its own, newest last: each new line is added under the file's own lock
/// (<c>&lt;name&gt;.lock</c>, so two running copies of the game never lose each other's lines), the whole file is
/// written to a temporary file and renamed over the old one (a crash leaves the old list or the new one, never a torn
/// one), and past <see cref="Cap"/> lines the oldest are dropped. A file that is not UTF-8 text, or holds NUL bytes,
/// is set aside as <c>&lt;name&gt;.corrupt-&lt;UTC time&gt;</c> with one line, and the list starts again. A line that
/// cannot be written (a read-only folder, a full disk) is reported and kept in memory, and tried again with the next.
/// </summary>
public sealed class JournalFile
{
    private static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(2);

    private readonly string _path;
    private readonly string _lockPath;
    private readonly StorageReport _report;
    private readonly List<string> _unwritten = [];

    /// <param name="folder">The folder the file is in (made when the first line is written).</param>
    /// <param name="fileName">The file's name, for example <c>sessions.jsonl</c>.</param>
    /// <param name="cap">The most lines kept; the oldest go first.</param>
    /// <param name="report">Where troubles are told, one line each.</param>
    public JournalFile(string folder, string fileName, int cap, StorageReport report)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        _path = Path.Combine(Path.GetFullPath(folder), fileName);
        _lockPath = _path + ".lock";
        Cap = cap;
        _report = report;
    }

    public int Cap { get; }

    /// <summary>The file's full path.</summary>
    public string FilePath => _path;

    /// <summary>Every line, oldest first: the file's, then those not written yet. Empty lines are left out.</summary>
    public IReadOnlyList<string> Read()
    {
        var lines = ReadFile(setAsideWhenDamaged: false);
        lines.AddRange(_unwritten);
        return Trim(lines);
    }

    /// <summary>
    /// Adds <paramref name="line"/> (one line: line breaks in it become spaces). True when it is on disk; false when it
    /// could not be written (said once), and then it is kept in memory and tried again with the next line.
    /// </summary>
    public bool Append(string line)
    {
        _unwritten.Add(line.ReplaceLineEndings(" "));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var held = PreferenceLock.TryTake(_lockPath, s_patience);
            if (held is null)
            {
                _report.Failure(_path + " lock", $"{_path}: another copy of the game holds {Path.GetFileName(_lockPath)}; the line is kept until the next one");
                return false;
            }
            var lines = ReadFile(setAsideWhenDamaged: true);
            lines.AddRange(_unwritten);
            var kept = Trim(lines);
            var text = new StringBuilder();
            foreach (string l in kept)
            {
                text.Append(l).Append('\n');
            }
            DurableFile.Write(_path, s_strict.GetBytes(text.ToString()));
            _unwritten.Clear();
            _report.Succeeded();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.Failure(_path, $"{_path} could not be written ({e.Message.TrimEnd('.')}); the record is kept until the game can write it");
            return false;
        }
    }

    private List<string> ReadFile(bool setAsideWhenDamaged)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.Failure(_path, $"{_path} could not be read ({e.Message.TrimEnd('.')})");
            return [];
        }
        string text;
        try
        {
            text = s_strict.GetString(bytes);
            if (text.Contains('\0', StringComparison.Ordinal))
            {
                throw new DecoderFallbackException("a NUL byte");
            }
        }
        catch (DecoderFallbackException)
        {
            if (setAsideWhenDamaged)
            {
                SetAside();
            }
            return [];
        }
        return [.. text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0)];
    }

    private void SetAside()
    {
        string stem = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            string aside = KeptCopy.MoveAside(_path, stem);
            _report.Line($"{_path} is damaged (not text) and was set aside, unchanged, as {Path.GetFileName(aside)}; the record starts again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.Line($"{_path} is damaged (not text) and could not be set aside ({e.Message.TrimEnd('.')})");
        }
    }

    private List<string> Trim(List<string> lines) => lines.Count > Cap ? lines[^Cap..] : lines;
}
