using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Pictures;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// The grown-ups' page of their own pictures, reached from the corner: the folder the pictures go in and a button
/// that opens it in the file manager, then every file of it, three to a page: a picture the game could use beside
/// its cut-out and silhouette, to keep in the rounds or leave out; a file it cannot use with the reason in plain
/// words. Opening the page (or "Look again") looks at the folder again for new or changed pictures.
/// </summary>
public sealed class MyPicturesPage : Controller
{
    public const string SceneName = "MyPicturesPage";


    public static readonly Phrase NoFolder = new("my pictures/no folder", "The pictures of this game could not be found.");
    public static readonly Phrase Opened = new("my pictures/opened", "The folder is open in the file manager. Put pictures in it, then press \"Look again\".");
    public static readonly Phrase NotOpened = new("my pictures/not opened", "The folder could not be opened here. Open it in the file manager by hand.");
    public static readonly Phrase Looking = new("my pictures/looking", "Looking at the folder again.");
    public static readonly Phrase Empty = new("my pictures/empty", "No pictures yet. Put photos or pictures of single things in the folder.");
    public static readonly Phrase StillPreparing = new("my pictures/still preparing", "Getting the pictures ready...");
    public static readonly Phrase KeptSaid = new("my pictures/kept", "Kept: it plays in the rounds.");
    public static readonly Phrase LeftOutSaid = new("my pictures/left out", "Left out: it no longer plays in the rounds.");

    private static readonly Phrase s_folder = new("my pictures/folder", "Folder: {0}");
    private static readonly Phrase s_files = new("my pictures/files", "Files {0} to {1} of {2}");
    private static readonly Phrase s_filesBusy = new("my pictures/files, more coming", "Files {0} to {1} of {2} (more getting ready)");

    public SceneObject? folderLine;
    public SceneObject? pageLine;
    public SceneObject? status;
    public SceneObject? previous;
    public SceneObject? next;

    // the rows of a page, one object of each list a row, top to bottom
    public SceneObject?[] names = [];
    public SceneObject?[] originals = [];
    public SceneObject?[] cutouts = [];
    public SceneObject?[] silhouettes = [];
    public SceneObject?[] reasons = [];

    /// <summary>The marker behind the chosen one of a row's keep and leave out.</summary>
    public SceneObject?[] chosen = [];
    public SceneObject?[] keeps = [];
    public SceneObject?[] leaveOuts = [];

    private MyPictures? _pictures;
    private int _page;
    private int _shownVersion = -1;
    private bool _looking;
    private readonly List<object> _entries = []; // PreparedPicture or LeftOutPicture, in file name order

    /// <summary>Files shown on one page: as many as the scene has rows.</summary>
    public int PerPage => Math.Max(1, names.Length);

    /// <summary>The first file shown (for tests and tools).</summary>
    public int FirstShown => _page * PerPage;

    /// <summary>How many files the page lists in all.</summary>
    public int Count => _entries.Count;

    public override void OnSetUp()
    {
        _pictures = Context.Find<MyPictures>();
        if (_pictures is null)
        {
            folderLine?.Text = NoFolder;
            return;
        }
        folderLine?.Text = s_folder.Format(_pictures.Folder);
        _pictures.Pictures.Rescan();
        Show();
    }

    /// <summary>The rows follow the folder as its pictures are prepared.</summary>
    public override void OnFrame()
    {
        if (_pictures is not null && _pictures.Pictures.Version != _shownVersion)
        {
            Show();
            if (_looking && !_pictures.Pictures.Busy)
            {
                _looking = false;
                Say(Looked(_pictures.Pictures.Ready.Count, _pictures.Pictures.LeftOut.Count));
            }
        }
    }

    /// <summary>What the page says once the folder has been looked at again.</summary>
    public static string Looked(int ready, int leftOut) =>
        s_looked.Format(ready == 1 ? s_onePicture : s_pictures.Format(ready), leftOut == 1 ? s_oneFile : s_fileCount.Format(leftOut));

    private static readonly Phrase s_looked = new("my pictures/looked", "The folder has been looked at: {0} to play with, {1} not used.");
    private static readonly Phrase s_onePicture = new("my pictures/one picture", "1 picture");
    private static readonly Phrase s_pictures = new("my pictures/pictures", "{0} pictures");
    private static readonly Phrase s_oneFile = new("my pictures/one file", "1 file");
    private static readonly Phrase s_fileCount = new("my pictures/file count", "{0} files");

    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    /// <summary>Opens the folder in the file manager, making it first when it is missing.</summary>
    public void OpenFolder()
    {
        if (_pictures is null)
        {
            return;
        }
        bool opened = Context.Find<IFolderOpener>()?.Open(_pictures.Folder) ?? false;
        Say(opened ? Opened : NotOpened);
    }

    public void LookAgain()
    {
        if (_pictures is null)
        {
            return;
        }
        _pictures.Pictures.Rescan();
        _looking = true;
        Say(Looking);
    }

    public void NextPage() => Turn(1);
    public void PreviousPage() => Turn(-1);

    /// <summary>Keeps the picture of row <paramref name="row"/> (from 1) in the rounds.</summary>
    public void Keep(int row) => Choose(row - 1, keep: true);

    /// <summary>Leaves the picture of row <paramref name="row"/> (from 1) out of the rounds.</summary>
    public void LeaveOut(int row) => Choose(row - 1, keep: false);

    private void Turn(int by)
    {
        int pages = Math.Max(1, (_entries.Count + PerPage - 1) / PerPage);
        int page = Math.Clamp(_page + by, 0, pages - 1);
        if (page != _page)
        {
            _page = page;
            Show();
        }
    }

    private void Choose(int row, bool keep)
    {
        if (_pictures is null || FirstShown + row >= _entries.Count || _entries[FirstShown + row] is not PreparedPicture picture)
        {
            return;
        }
        _pictures.Keep(picture, keep);
        Say(keep ? KeptSaid : LeftOutSaid);
        Show();
    }

    private void Show()
    {
        var pictures = _pictures!;
        _shownVersion = pictures.Pictures.Version;
        _entries.Clear();
        _entries.AddRange(pictures.Pictures.Ready);
        _entries.AddRange(pictures.Pictures.LeftOut);
        _entries.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(SourceOf(a)), Path.GetFileName(SourceOf(b))));
        int pages = Math.Max(1, (_entries.Count + PerPage - 1) / PerPage);
        _page = Math.Min(_page, pages - 1);
        for (int row = 0; row < PerPage; row++)
        {
            ShowRow(row, FirstShown + row < _entries.Count ? _entries[FirstShown + row] : null);
        }
        previous?.Active = _page > 0;
        next?.Active = _page < pages - 1;
        bool busy = pictures.Pictures.Busy;
        pageLine?.Text = _entries.Count == 0 ? (busy ? StillPreparing : Empty)
            : (busy ? s_filesBusy : s_files).Format(FirstShown + 1, Math.Min(_entries.Count, FirstShown + PerPage), _entries.Count);
    }

    private void ShowRow(int row, object? entry)
    {
        var prepared = entry as PreparedPicture;
        var leftOut = entry as LeftOutPicture;
        var name = At(names, row);
        name?.Active = entry is not null;
        name?.Text = entry is null ? null : Path.GetFileName(SourceOf(entry));
        foreach (var (obj, path) in new[] { (At(originals, row), prepared?.Source), (At(cutouts, row), prepared?.CutoutPath), (At(silhouettes, row), prepared?.CutoutPath) })
        {
            obj?.Active = path is not null;
            if (path is not null)
            {
                obj?.ShowPicture(path, obj.Width, obj.Height);
            }
        }
        var reason = At(reasons, row);
        reason?.Active = leftOut is not null;
        reason?.Text = leftOut?.Reason;
        var (keep, leave, marker) = (At(keeps, row), At(leaveOuts, row), At(chosen, row));
        keep?.Active = prepared is not null;
        leave?.Active = prepared is not null;
        marker?.Active = prepared is not null;
        if (prepared is not null)
        {
            GrownUpsCorner.Mark(marker, _pictures!.IsLeftOut(prepared) ? leave : keep);
        }
    }

    private static SceneObject? At(SceneObject?[] list, int row) => row < list.Length ? list[row] : null;

    private static string SourceOf(object entry) => entry switch
    {
        PreparedPicture p => p.Source,
        LeftOutPicture l => l.Source,
        _ => "",
    };

    private void Say(string line) => status?.Text = line;
}
