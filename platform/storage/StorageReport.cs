namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Where the files the game keeps in its data folder (the preferences, the settings, the ad package's cap) say what
/// went wrong, one line each: shared by all of them, so that one trouble of the folder (read-only, full, not to be
/// entered, a file where the folder should be) is one line, whatever number of files meet it. A cause said once is
/// not said again, by any of them, until a write in the folder succeeds. Safe to use from any thread.
/// </summary>
public sealed class StorageReport
{
    private readonly Action<string> _write;
    private readonly Lock _gate = new();
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    /// <summary>Lines go to <paramref name="writer"/>; standard error when null.</summary>
    public StorageReport(TextWriter? writer = null)
    {
        var to = writer ?? Console.Error;
        _write = line =>
        {
            try
            {
                to.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        };
    }

    /// <summary>Lines go to <paramref name="write"/>.</summary>
    public StorageReport(Action<string> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        _write = write;
    }

    /// <summary>Says <paramref name="line"/>, whatever was said before.</summary>
    public void Line(string line)
    {
        lock (_gate)
        {
            _write(line);
        }
    }

    /// <summary>
    /// Says <paramref name="line"/> unless a line about the same <paramref name="cause"/> was said since the last
    /// successful write. A cause that is about one file only names that file, so it never silences another's.
    /// </summary>
    public void Failure(string cause, string line)
    {
        lock (_gate)
        {
            if (_said.Add(cause))
            {
                _write(line);
            }
        }
    }

    /// <summary>A write in the folder succeeded: a trouble met again from now on is news again.</summary>
    public void Succeeded()
    {
        lock (_gate)
        {
            _said.Clear();
        }
    }
}
