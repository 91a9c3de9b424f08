using System.Globalization;
using System.Text;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Profiles;

/// <summary>
/// The children of the game, up to <see cref="MaxProfiles"/>, and the one playing now. Each child keeps its progress
/// in a preference store of its own and its settings in a settings file of its own, in its folder
/// (<see cref="ProfileFolders"/>): child 1 is the data folder itself, so a game that knew one child is child 1 with
/// nothing moved or rewritten. Names and pictures are in the list <c>profiles.json</c> (<see cref="ProfileListFile"/>)
/// as <c>Profile&lt;N&gt;.Name</c> and <c>Profile&lt;N&gt;.Picture</c>.
/// <para>
/// Who the children are: every child the list names, every child N whose folder is there (so a damaged list that
/// was set aside loses names and pictures, never a child), and child 1 when its files are there or no other child is
/// known. Each child's stores are opened once and kept for the run: never two stores on one file.
/// </para>
/// <para>Names are children's data: nothing here writes them anywhere but the list.</para>
/// </summary>
public sealed class ProfileBook : IDisposable
{
    public const int MaxProfiles = 8;

    /// <summary>The longest name a grown-up can give, in characters.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Written into the folder a removed child's files are kept in: who they were.</summary>
    public const string RemovedNoteFileName = "profile.json";

    // the files of a child's own beside its stores, which go with them when it is removed or erased
    private static readonly string[] s_alsoOwn = [Sessions.SessionRecord.FileName];

    private readonly string? _folder;
    private readonly ProfileListFile? _list;
    private readonly StorageReport _report;
    private readonly Dictionary<int, (IPreferenceStore Prefs, ISettingsStore Settings)> _stores = [];
    private readonly List<IDisposable> _opened = [];
    private List<Profile> _profiles = [];

    /// <param name="dataFolder">The data folder: the list of children and child 1's files are here.</param>
    /// <param name="report">Where the files of the data folder tell their troubles.</param>
    /// <param name="firstPrefs">Child 1's preference store, already open on the data folder.</param>
    /// <param name="firstSettings">Child 1's settings, already open on the data folder.</param>
    public ProfileBook(string dataFolder, StorageReport report, IPreferenceStore firstPrefs, ISettingsStore firstSettings)
    {
        _folder = Path.GetFullPath(dataFolder);
        _report = report;
        _list = new ProfileListFile(_folder, report);
        _stores[1] = (firstPrefs, firstSettings);
        Refresh();
        Current = _profiles[0].Id;
    }

    /// <summary>A game of one child with no list of its own (tests and tools that give only stores).</summary>
    public ProfileBook(IPreferenceStore prefs, ISettingsStore settings)
    {
        _report = new StorageReport(TextWriter.Null);
        _stores[1] = (prefs, settings);
        _profiles = [new Profile(1, "", ProfilePictures.DefaultFor(1))];
        Current = 1;
    }

    /// <summary>The children, by number.</summary>
    public IReadOnlyList<Profile> Profiles => _profiles;

    /// <summary>The data folder; null for a game of one child with no list of its own.</summary>
    public string? DataFolder => _folder;

    /// <summary>Child <paramref name="id"/>'s own folder (its stores and records); null when the game has no data folder.</summary>
    public string? FolderOf(int id) => _folder is null ? null : ProfileFolders.FolderOf(_folder, id);

    /// <summary>A child was taken off the list (its files kept aside or erased): nothing may write for it any more.</summary>
    public event Action<int>? TakenOff;

    /// <summary>The number of the child playing now (whose stores the next scene is given).</summary>
    public int Current { get; private set; }

    /// <summary>The child the grown-ups' pages are about while a grown-up goes from one to the next (0: none, the one playing).</summary>
    public int OnPage { get; set; }

    /// <summary>True while the home screen is to ask who is playing (with more than one child).</summary>
    public bool AskWhoIsPlaying { get; set; } = true;

    /// <summary>Where the pictures of the cards are found (the game's assets).</summary>
    public AssetLocator? Assets { get; set; }

    /// <summary>
    /// The picture of <paramref name="child"/>'s card, as an SVG document: its animal, or a plain round face when the
    /// animal's file cannot be read (a child whose picture is odd still has a card to tap).
    /// </summary>
    public byte[] PictureData(Profile child)
    {
        string asset = ProfilePictures.AssetOf(child.Picture, child.Id);
        try
        {
            if (Assets?.Resolve(asset) is { } path)
            {
                return File.ReadAllBytes(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return s_plainFace;
    }

    private static readonly byte[] s_plainFace = Encoding.UTF8.GetBytes(
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><circle cx="50" cy="50" r="44" fill="#f6bd60"/><circle cx="36" cy="42" r="6" fill="#2b2d42"/><circle cx="64" cy="42" r="6" fill="#2b2d42"/><path d="M32 62 Q50 78 68 62" stroke="#2b2d42" stroke-width="6" fill="none" stroke-linecap="round"/></svg>""");

    /// <summary>A child was chosen: from the next scene on, its stores are the ones controllers are given.</summary>
    public event Action<int, IPreferenceStore, ISettingsStore>? Chosen;

    public Profile? Find(int id) => _profiles.FirstOrDefault(p => p.Id == id);

    /// <summary>
    /// The child a command line names: by its name (case and the spaces around it aside), else by its number.
    /// </summary>
    public Profile? Find(string nameOrNumber)
    {
        string wanted = CleanName(nameOrNumber);
        var byName = _profiles.FirstOrDefault(p => p.Name.Length > 0 && string.Equals(p.Name, wanted, StringComparison.CurrentCultureIgnoreCase));
        if (byName is not null)
        {
            return byName;
        }
        return int.TryParse(nameOrNumber.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? Find(id) : null;
    }

    /// <summary>Child <paramref name="id"/>'s preference store and settings, opened the first time they are asked for.</summary>
    public (IPreferenceStore Prefs, ISettingsStore Settings) StoresOf(int id)
    {
        if (_stores.TryGetValue(id, out var stores))
        {
            return stores;
        }
        if (_folder is null)
        {
            throw new ArgumentOutOfRangeException(nameof(id), "this game has one child only");
        }
        var prefs = new FilePreferenceStore(ProfileFolders.FolderOf(_folder, id), _report);
        var settings = GameComposition.OpenSettings(prefs);
        _opened.Add(settings);
        _opened.Add(prefs);
        _stores[id] = (prefs, settings);
        return (prefs, settings);
    }

    /// <summary>Child <paramref name="id"/> plays from the next scene on.</summary>
    public void Choose(int id)
    {
        if (Find(id) is null)
        {
            return;
        }
        Current = id;
        AskWhoIsPlaying = false;
        var (prefs, settings) = StoresOf(id);
        Chosen?.Invoke(id, prefs, settings);
    }

    /// <summary>A new child, with no name yet and a picture no other child has; null when there are eight already.</summary>
    public Profile? Add()
    {
        if (_list is null || _folder is null || _profiles.Count >= MaxProfiles)
        {
            return null;
        }
        int id = Enumerable.Range(1, MaxProfiles).First(n => Find(n) is null);
        ListEveryone();
        if (id != 1)
        {
            try
            {
                Directory.CreateDirectory(ProfileFolders.FolderOf(_folder, id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the child's store says what is wrong with the folder when it first writes
            }
        }
        var used = _profiles.Select(p => p.Picture).ToHashSet(StringComparer.Ordinal);
        string picture = ProfilePictures.All.Select(p => p.Word).FirstOrDefault(w => !used.Contains(w)) ?? ProfilePictures.DefaultFor(id);
        _list.Entries.SetString(NameKey(id), "");
        _list.Entries.SetString(PictureKey(id), picture);
        Refresh();
        return Find(id);
    }

    /// <summary>Gives child <paramref name="id"/> a name (cleaned: no control characters, at most <see cref="MaxNameLength"/>).</summary>
    public void Rename(int id, string name)
    {
        if (_list is null || Find(id) is null)
        {
            return;
        }
        ListEveryone();
        _list.Entries.SetString(NameKey(id), CleanName(name));
        Refresh();
    }

    /// <summary>Gives child <paramref name="id"/> the picture <paramref name="word"/> (one of <see cref="ProfilePictures"/>).</summary>
    public void SetPicture(int id, string word)
    {
        if (_list is null || Find(id) is null || !ProfilePictures.Knows(word))
        {
            return;
        }
        ListEveryone();
        _list.Entries.SetString(PictureKey(id), word);
        Refresh();
    }

    /// <summary>
    /// Takes child <paramref name="id"/> off the list, keeping its files in a folder of their own (like a clearing of
    /// progress, it can be undone by hand). The last child is never removed. When the child playing now is removed, the
    /// first other child plays. False, with nothing changed, when the files could not be moved aside.
    /// </summary>
    public bool Remove(int id) => TakeOff(id, erase: false);

    /// <summary>Takes child <paramref name="id"/> off the list and deletes its files for good.</summary>
    public bool Erase(int id) => TakeOff(id, erase: true);

    private bool TakeOff(int id, bool erase)
    {
        if (_list is null || _folder is null || Find(id) is not { } child || _profiles.Count < 2)
        {
            return false;
        }
        ListEveryone();
        if (Current == id)
        {
            Choose(_profiles.First(p => p.Id != id).Id);
            AskWhoIsPlaying = true;
        }
        // the child's stores save what they hold now, and are given to no scene again
        if (_stores.Remove(id, out var stores))
        {
            (stores.Settings as IDisposable)?.Dispose();
            (stores.Prefs as IDisposable)?.Dispose();
        }
        try
        {
            if (erase)
            {
                ProfileFolders.Erase(_folder, id, s_alsoOwn);
            }
            else
            {
                ProfileFolders.KeepAside(_folder, id, RemovedNoteFileName, Note(child), s_alsoOwn);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.Line($"profiles: the files of child {id} could not be {(erase ? "erased" : "kept aside")} ({e.Message.TrimEnd('.')}); the child stays on the list");
            Refresh();
            return false;
        }
        _list.Entries.DeleteKey(NameKey(id));
        _list.Entries.DeleteKey(PictureKey(id));
        Refresh();
        TakenOff?.Invoke(id);
        return true;
    }

    public void Dispose()
    {
        foreach (var d in _opened)
        {
            d.Dispose();
        }
        _opened.Clear();
        _list?.Dispose();
    }

    /// <summary>A name as shown and stored: no control characters, no spaces around it, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var text = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator((name ?? "").Trim());
        while (elements.MoveNext())
        {
            string e = elements.GetTextElement();
            if (e.Any(char.IsControl) || (e.Length == 1 && char.IsSurrogate(e[0])) || text.Length + e.Length > MaxNameLength)
            {
                continue;
            }
            text.Append(e);
        }
        return text.ToString().Trim();
    }

    public static string NameKey(int id) => string.Create(CultureInfo.InvariantCulture, $"Profile{id}.Name");

    public static string PictureKey(int id) => string.Create(CultureInfo.InvariantCulture, $"Profile{id}.Picture");

    /// <summary>Before the list changes, every child known only by its files is written into it, so none drops off.</summary>
    private void ListEveryone()
    {
        foreach (var p in _profiles)
        {
            if (!_list!.Entries.HasKey(PictureKey(p.Id)))
            {
                _list.Entries.SetString(PictureKey(p.Id), p.Picture);
            }
        }
    }

    private void Refresh()
    {
        var entries = _list!.Entries;
        var found = new List<Profile>();
        for (int id = 1; id <= MaxProfiles; id++)
        {
            bool listed = entries.HasKey(NameKey(id)) || entries.HasKey(PictureKey(id));
            if (listed || (id > 1 && ProfileFolders.HasFiles(_folder!, id)))
            {
                found.Add(Read(id));
            }
        }
        if (found.All(p => p.Id != 1) && (found.Count == 0 || ProfileFolders.HasFiles(_folder!, 1)))
        {
            found.Insert(0, Read(1));
        }
        _profiles = found;
    }

    private Profile Read(int id)
    {
        var entries = _list!.Entries;
        string picture = entries.GetString(PictureKey(id), "");
        return new Profile(id, CleanName(entries.GetString(NameKey(id), "")), ProfilePictures.Knows(picture) ? picture : ProfilePictures.DefaultFor(id));
    }

    private static byte[] Note(Profile child) => Encoding.UTF8.GetBytes(
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = child.Name, ["picture"] = child.Picture }, ProfileNoteJson.Default.DictionaryStringString));
}
