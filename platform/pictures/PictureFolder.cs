using System.Globalization;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// A parent's folder of pictures, prepared for play on a background thread of its own (never the frame loop): each
/// picture read, checked against the limits, cut out and kept in the cache folder, in file name order, or first the
/// one asked for with <see cref="Prefer"/>. The frame loop polls <see cref="Version"/> and reads <see cref="Ready"/>
/// and <see cref="LeftOut"/>, which are snapshots and never change under it. A picture already prepared in an
/// earlier run comes from the cache; a changed one is prepared again. Nothing is sent anywhere.
/// Each left-out file is one plain line on standard error and, with --trace, one line
/// <c>picture-left-out &lt;file&gt; &lt;reason&gt;</c>.
/// </summary>
public sealed class PictureFolder : IDisposable
{
    private static readonly string[] SystemFiles = ["Thumbs.db", "desktop.ini"];

    private readonly EngineDiagnostics _diagnostics;
    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, PictureOutcome> _outcomes = new(StringComparer.Ordinal);
    private readonly HashSet<(string Path, string Key)> _reported = [];
    private string[] _listing = [];
    private IReadOnlyList<PreparedPicture> _ready = [];
    private IReadOnlyList<LeftOutPicture> _leftOut = [];
    private string? _preferred;
    private bool _rescan;
    private volatile bool _busy;
    private int _version;
    private Thread? _worker;

    public PictureFolder(string folder, string cacheFolder, PictureLimits? limits = null, EngineDiagnostics? diagnostics = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheFolder);
        Folder = Path.GetFullPath(folder);
        CacheFolder = Path.GetFullPath(cacheFolder);
        Limits = limits ?? PictureLimits.Default;
        _diagnostics = diagnostics ?? new EngineDiagnostics(TextWriter.Synchronized(Console.Error), trace: false);
        PrepareOne = (path, key, cancel) => PicturePreparer.Prepare(path, key, CacheFolder, Limits, cancel);
    }

    /// <summary>The folder the pictures are taken from; while it is missing there are no pictures.</summary>
    public string Folder { get; }

    /// <summary>Where the cut-outs are kept.</summary>
    public string CacheFolder { get; }

    public PictureLimits Limits { get; }

    /// <summary>The pictures ready so far, in file name order.</summary>
    public IReadOnlyList<PreparedPicture> Ready => Volatile.Read(ref _ready);

    /// <summary>The files left out so far and why, in file name order.</summary>
    public IReadOnlyList<LeftOutPicture> LeftOut => Volatile.Read(ref _leftOut);

    /// <summary>True from <see cref="Start"/> or <see cref="Rescan"/> until every file has been prepared or left out.</summary>
    public bool Busy => _busy;

    /// <summary>Goes up whenever <see cref="Ready"/>, <see cref="LeftOut"/> or <see cref="Busy"/> change: poll it each frame.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>How one picture is prepared: the real reading and cutting out, but for a test's stalling decoder.</summary>
    internal Func<string, string, CancellationToken, PictureOutcome> PrepareOne { get; init; }

    /// <summary>Raised after each change, mostly on the worker thread; the frame loop polls <see cref="Version"/> instead.</summary>
    public event Action? Changed;

    /// <summary>Starts preparing the folder's pictures in the background; a second call does nothing.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_worker is not null)
            {
                return;
            }
            _busy = true;
            _rescan = true;
            _worker = new Thread(Work) { IsBackground = true, Name = "pictures", Priority = ThreadPriority.BelowNormal };
            _worker.Start();
        }
        _wake.Set();
    }

    /// <summary>Prepares this file next (when it is not prepared yet): the picture the game is about to show.</summary>
    public void Prefer(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate)
        {
            _preferred = Path.GetFullPath(source);
        }
    }

    /// <summary>Looks at the folder again: new and changed files are prepared, removed ones dropped.</summary>
    public void Rescan()
    {
        lock (_gate)
        {
            _rescan = true;
            _busy = true;
        }
        Publish();
        _wake.Set();
    }

    /// <summary>Waits until nothing is left to prepare (for tools and tests; the game polls instead).</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (_busy)
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Thread.Sleep(5);
        }
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _wake.Set();
        _worker?.Join(TimeSpan.FromSeconds(2));
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested)
        {
            _wake.WaitOne();
            while (!_stop.IsCancellationRequested && TakeRescan())
            {
                try
                {
                    Pass();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // a fault of this thread's own must not end the game: the pass ends, the next rescan tries again
                    _diagnostics.Warn($"pictures: preparing the folder stopped ({e.GetType().Name}: {OneLine(e.Message)})");
                }
            }
            lock (_gate)
            {
                if (!_rescan)
                {
                    _busy = false;
                }
            }
            Publish();
        }
    }

    private bool TakeRescan()
    {
        lock (_gate)
        {
            bool asked = _rescan;
            _rescan = false;
            return asked;
        }
    }

    /// <summary>One look at the folder and every file in it prepared, unless a rescan is asked for meanwhile.</summary>
    private void Pass()
    {
        var listing = List();
        lock (_gate)
        {
            _listing = listing;
            foreach (var gone in _outcomes.Keys.Where(p => !listing.Contains(p, StringComparer.Ordinal)).ToList())
            {
                _outcomes.Remove(gone);
            }
        }
        Publish();

        var pending = new List<string>(listing);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            if (_stop.IsCancellationRequested || Volatile.Read(ref _rescan))
            {
                return;
            }
            string path = Next(pending);
            pending.Remove(path);
            if (PicturePreparer.KeyOf(path, Limits) is not { } key)
            {
                continue;
            }
            keys.Add(key);
            lock (_gate)
            {
                if (_outcomes.TryGetValue(path, out var known) && known.Key == key)
                {
                    continue;
                }
            }
            var outcome = PrepareWithinLimit(path, key);
            lock (_gate)
            {
                _outcomes[path] = outcome;
            }
            Report(outcome);
            Publish();
        }
        Prune(keys);
        _diagnostics.Trace(string.Create(CultureInfo.InvariantCulture, $"pictures-prepared {Ready.Count} ready {LeftOut.Count} left-out"));
    }

    private string Next(List<string> pending)
    {
        lock (_gate)
        {
            if (_preferred is { } preferred && pending.Contains(preferred, StringComparer.Ordinal))
            {
                _preferred = null;
                return preferred;
            }
        }
        return pending[0];
    }

    /// <summary>
    /// Prepares one picture on a thread of its own and waits at most the decode time limit: a file that stalls a
    /// decoder is left out and the rest go on (its thread is told to stop and ends on its own).
    /// </summary>
    private PictureOutcome PrepareWithinLimit(string path, string key)
    {
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        var done = new ManualResetEventSlim();
        PictureOutcome? outcome = null;
        var thread = new Thread(() =>
        {
            try
            {
                outcome = PrepareOne(path, key, cancel.Token);
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                outcome = new PictureOutcome(key, null, new LeftOutPicture(path, $"the picture could not be read ({e.GetType().Name})"));
            }
            finally
            {
                done.Set();
            }
        })
        { IsBackground = true, Name = "picture", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        // the wait ends early when the folder is closed, so quitting the game never waits for a picture
        WaitHandle.WaitAny([done.WaitHandle, _stop.Token.WaitHandle], Limits.DecodeTime);
        if (done.IsSet)
        {
            cancel.Dispose();
            done.Dispose();
            return outcome ?? new PictureOutcome(key, null, new LeftOutPicture(path, "preparing the picture was stopped"));
        }
        cancel.Cancel(); // the stalled thread ends on its own; its token and signal are left to the collector
        return new PictureOutcome(key, null, new LeftOutPicture(path,
            string.Create(CultureInfo.InvariantCulture, $"took too long to read (more than {Limits.DecodeTime.TotalSeconds:0.#} s)")));
    }

    /// <summary>The folder's picture files in file name order; hidden and system files are not looked at.</summary>
    private string[] List()
    {
        try
        {
            // a missing folder is an empty one, and is not made here: a folder closed meanwhile (its data folder
            // deleted) must not be made again from under it
            if (!Directory.Exists(Folder))
            {
                return [];
            }
            return [.. Directory.EnumerateFiles(Folder)
                .Where(p => Path.GetFileName(p) is { } name && !name.StartsWith('.') && !SystemFiles.Contains(name, StringComparer.OrdinalIgnoreCase))
                .Order(FileNameOrder.Instance)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _diagnostics.Warn($"pictures: the folder {Folder} cannot be read ({e.Message})");
            return [];
        }
    }

    private void Report(PictureOutcome outcome)
    {
        if (outcome.LeftOut is not { } left)
        {
            _diagnostics.Trace($"picture-ready {OneLine(Path.GetFileName(outcome.Ready!.Source))}");
            return;
        }
        lock (_gate)
        {
            if (!_reported.Add((left.Source, outcome.Key + left.Reason)))
            {
                return;
            }
        }
        string name = OneLine(Path.GetFileName(left.Source)), reason = OneLine(left.Reason);
        _diagnostics.Warn($"picture left out: {name}: {reason}");
        _diagnostics.Trace($"picture-left-out {name} {reason}");
    }

    /// <summary>A file name may hold any character but the separator: a line break in one would make two lines of one.</summary>
    private static string OneLine(string text) => string.Create(text.Length, text, (span, t) =>
    {
        for (int i = 0; i < t.Length; i++)
        {
            span[i] = char.IsControl(t[i]) ? '?' : t[i];
        }
    });

    /// <summary>Cut-outs of pictures no longer in the folder, or of versions since changed, are removed.</summary>
    private void Prune(HashSet<string> keys)
    {
        try
        {
            if (!Directory.Exists(CacheFolder))
            {
                return;
            }
            foreach (var file in Directory.EnumerateFiles(CacheFolder))
            {
                string name = Path.GetFileName(file);
                if (PicturePreparer.IsCacheFile(name) && !keys.Contains(PicturePreparer.KeyOfCacheFile(name)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // tidied next time
        }
    }

    private void Publish()
    {
        lock (_gate)
        {
            var ready = new List<PreparedPicture>();
            var leftOut = new List<LeftOutPicture>();
            foreach (var path in _listing)
            {
                if (_outcomes.TryGetValue(path, out var outcome))
                {
                    if (outcome.Ready is { } r)
                    {
                        ready.Add(r);
                    }
                    else if (outcome.LeftOut is { } l)
                    {
                        leftOut.Add(l);
                    }
                }
            }
            Volatile.Write(ref _ready, ready.AsReadOnly());
            Volatile.Write(ref _leftOut, leftOut.AsReadOnly());
            Interlocked.Increment(ref _version);
        }
        try
        {
            Changed?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _diagnostics.Warn($"pictures: a listener of the folder failed ({e.GetType().Name}: {OneLine(e.Message)})");
        }
    }
}
