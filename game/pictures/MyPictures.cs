using ShadowMatch.Platform.Pictures;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// A grown-up's own pictures as the game plays them: the folder they are put in, prepared in the background
/// (<see cref="PictureFolder"/>), which of them a grown-up left out, the rounds made of the others
/// (<see cref="RoundPicker"/>), and which rounds a child has done. Lives as long as the game; read on the main thread.
/// </summary>
/// <remarks>
/// The folder and the choices to keep or leave out belong to the grown-ups and are kept in the settings given to the
/// constructor (the game gives its first settings file); the rounds done are each child's own, in the settings the
/// caller of <see cref="NextRound"/> and <see cref="MarkDone"/> gives.
/// </remarks>
public sealed class MyPictures : IDisposable
{
    /// <summary>The folder's name inside the data folder, unless the settings name another.</summary>
    public const string DefaultFolderName = "my-pictures";

    /// <summary>The folder of the cut-outs inside the data folder, unless the game is given a cache folder.</summary>
    public const string CutoutsFolderName = "my-pictures-cut-outs";

    /// <summary>The setting that names another folder (a full path).</summary>
    public const string FolderKey = "MyPictures.Folder";

    /// <summary>The record of the pictures a grown-up left out: entry = file name, 1 = left out, 0 = kept.</summary>
    public const string LeftOutRecord = "MyPicturesLeftOut";

    /// <summary>The record of the rounds a child has done: entry = the round's file names, value = how often.</summary>
    public const string DoneRecord = "MyPicturesDone";

    /// <summary>The setting that says the last win was a round of these pictures, so the win scene leads back here.</summary>
    public const string WonLastKey = "MyPictures.WonLast";

    private readonly EngineDiagnostics? _diagnostics;
    private readonly SettingsRecord _leftOut;
    private readonly HashSet<string> _traced = new(StringComparer.Ordinal);
    private IReadOnlyList<MyPicturesRound> _rounds = [];
    private IReadOnlyList<PreparedPicture> _kept = [];
    private int _madeAt = -1;
    private int _choices;
    private int _madeWithChoices = -1;
    private DateTime _listedAt;

    public MyPictures(string folder, string cacheFolder, ISettingsStore settings, EngineDiagnostics? diagnostics = null, PictureLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(cacheFolder);
        ArgumentNullException.ThrowIfNull(settings);
        _diagnostics = diagnostics;
        _leftOut = settings.Record(LeftOutRecord);
        Pictures = new PictureFolder(folder, cacheFolder, limits, diagnostics);
    }

    /// <summary>The folder a grown-up puts pictures in: the settings' <see cref="FolderKey"/>, else my-pictures in the data folder.</summary>
    public static string FolderIn(string dataFolder, ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(settings);
        string chosen = settings.GetString(FolderKey, "");
        return chosen.Length > 0 && Path.IsPathFullyQualified(chosen) ? chosen : Path.Combine(dataFolder, DefaultFolderName);
    }

    /// <summary>Where the game keeps the cut-outs: $XDG_CACHE_HOME/shadow-match/my-pictures (~/.cache/…), or the local application data elsewhere; null when no such folder is known.</summary>
    public static string? UserCutoutsFolder()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
        }
        return string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root) ? null : Path.Combine(root, "shadow-match", DefaultFolderName);
    }

    public PictureFolder Pictures { get; }

    public string Folder => Pictures.Folder;

    /// <summary>Starts preparing the folder's pictures in the background.</summary>
    public void Start()
    {
        _listedAt = FolderWritten();
        Pictures.Start();
    }

    /// <summary>
    /// Looks at the folder again when files were added, removed or renamed in it since it was last looked at (its own
    /// time of change says so; a picture written over in place waits for <see cref="PictureFolder.Rescan"/>).
    /// </summary>
    public void LookAgainIfChanged()
    {
        var written = FolderWritten();
        if (written != _listedAt)
        {
            _listedAt = written;
            Pictures.Rescan();
        }
    }

    private DateTime FolderWritten()
    {
        try
        {
            return Directory.GetLastWriteTimeUtc(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return default;
        }
    }

    /// <summary>Whether a grown-up left <paramref name="picture"/> out of the rounds.</summary>
    public bool IsLeftOut(PreparedPicture picture) => _leftOut.GetInt(EntryOf(picture), 0) == 1;

    /// <summary>Keeps <paramref name="picture"/> in the rounds or leaves it out; the rounds are made again.</summary>
    public void Keep(PreparedPicture picture, bool keep)
    {
        if (IsLeftOut(picture) != keep)
        {
            return;
        }
        _leftOut.SetInt(EntryOf(picture), keep ? 0 : 1);
        _choices++;
    }

    /// <summary>The prepared pictures a grown-up has not left out, in file name order.</summary>
    public IReadOnlyList<PreparedPicture> Kept
    {
        get
        {
            Refresh();
            return _kept;
        }
    }

    /// <summary>The rounds made of the kept pictures; made again when the pictures or the choices change.</summary>
    public IReadOnlyList<MyPicturesRound> Rounds
    {
        get
        {
            Refresh();
            return _rounds;
        }
    }

    public MyPicturesState State =>
        Rounds.Count > 0 ? MyPicturesState.Ready : Pictures.Busy ? MyPicturesState.GettingReady : MyPicturesState.Empty;

    /// <summary>The round to play next for a child: the one done least often, the first of those; null when there is none.</summary>
    public MyPicturesRound? NextRound(ISettingsStore child)
    {
        ArgumentNullException.ThrowIfNull(child);
        var done = child.Record(DoneRecord);
        MyPicturesRound? best = null;
        int fewest = int.MaxValue;
        foreach (var round in Rounds)
        {
            int times = done.GetInt(round.Key, 0);
            if (times < fewest)
            {
                (best, fewest) = (round, times);
            }
        }
        if (best is not null)
        {
            Trace(best);
        }
        return best;
    }

    /// <summary>Counts <paramref name="round"/> done once more for the child, and notes that the win was a round of these pictures.</summary>
    public static void MarkDone(ISettingsStore child, MyPicturesRound round)
    {
        ArgumentNullException.ThrowIfNull(child);
        ArgumentNullException.ThrowIfNull(round);
        var done = child.Record(DoneRecord);
        done.SetInt(round.Key, done.GetInt(round.Key, 0) + 1);
        child.SetInt(WonLastKey, 1);
    }

    /// <summary>Whether the last win was a round of these pictures; the note is cleared by reading it.</summary>
    public static bool TakeWonLast(ISettingsStore child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.GetInt(WonLastKey, 0) != 1)
        {
            return false;
        }
        child.SetInt(WonLastKey, 0);
        return true;
    }

    private static string EntryOf(PreparedPicture picture) => Path.GetFileName(picture.Source);

    /// <summary>Stops preparing pictures (the worker ends within a picture's time).</summary>
    public void Dispose() => Pictures.Dispose();

    private void Refresh()
    {
        int version = Pictures.Version;
        if (version == _madeAt && _choices == _madeWithChoices)
        {
            return;
        }
        _madeAt = version;
        _madeWithChoices = _choices;
        _kept = [.. Pictures.Ready.Where(p => !IsLeftOut(p))];
        var picked = RoundPicker.Pick(_kept);
        _rounds = [.. picked.Select((pictures, i) => new MyPicturesRound(i + 1, pictures))];
        if (!Pictures.Busy)
        {
            // rounds made while pictures are still coming are traced once they are played (see NextRound)
            foreach (var round in _rounds)
            {
                Trace(round);
            }
        }
    }

    private void Trace(MyPicturesRound round)
    {
        if (_traced.Add(round.TraceLine))
        {
            _diagnostics?.Trace(round.TraceLine);
        }
    }
}
