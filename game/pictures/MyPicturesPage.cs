using System.Globalization;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Pictures;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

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

    /// <summary>Files shown on one page.</summary>
    public const int PerPage = 3;

    public const string NoFolder = "The pictures of this game could not be found.";
    public const string Opened = "The folder is open in the file manager. Put pictures in it, then press \"Look again\".";
    public const string NotOpened = "The folder could not be opened here. Open it in the file manager by hand.";
    public const string Looking = "Looking at the folder again.";
    public const string Empty = "No pictures yet. Put photos or pictures of single things in the folder.";
    public const string StillPreparing = "Getting the pictures ready...";
    public const string KeptSaid = "Kept: it plays in the rounds.";
    public const string LeftOutSaid = "Left out: it no longer plays in the rounds.";

    public SceneObject? folderLine;
    public SceneObject? pageLine;
    public SceneObject? status;
    public SceneObject? previous;
    public SceneObject? next;

    // the three rows of a page
    public SceneObject? name1;
    public SceneObject? name2;
    public SceneObject? name3;
    public SceneObject? original1;
    public SceneObject? original2;
    public SceneObject? original3;
    public SceneObject? cutout1;
    public SceneObject? cutout2;
    public SceneObject? cutout3;
    public SceneObject? silhouette1;
    public SceneObject? silhouette2;
    public SceneObject? silhouette3;
    public SceneObject? reason1;
    public SceneObject? reason2;
    public SceneObject? reason3;
    public SceneObject? chosen1;
    public SceneObject? chosen2;
    public SceneObject? chosen3;
    public SceneObject? keep1;
    public SceneObject? keep2;
    public SceneObject? keep3;
    public SceneObject? leaveOut1;
    public SceneObject? leaveOut2;
    public SceneObject? leaveOut3;

    private MyPictures? _pictures;
    private int _page;
    private int _shownVersion = -1;
    private readonly List<object> _entries = []; // PreparedPicture or LeftOutPicture, in file name order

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
        folderLine?.Text = "Folder: " + _pictures.Folder;
        _pictures.Pictures.Rescan();
        Show();
    }

    /// <summary>The rows follow the folder as its pictures are prepared.</summary>
    public override void OnFrame()
    {
        if (_pictures is not null && _pictures.Pictures.Version != _shownVersion)
        {
            Show();
        }
    }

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
        _pictures?.Pictures.Rescan();
        Say(Looking);
    }

    public void NextPage() => Turn(1);
    public void PreviousPage() => Turn(-1);

    public void Keep1() => Choose(0, keep: true);
    public void Keep2() => Choose(1, keep: true);
    public void Keep3() => Choose(2, keep: true);
    public void LeaveOut1() => Choose(0, keep: false);
    public void LeaveOut2() => Choose(1, keep: false);
    public void LeaveOut3() => Choose(2, keep: false);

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
            : string.Create(CultureInfo.InvariantCulture, $"Files {FirstShown + 1} to {Math.Min(_entries.Count, FirstShown + PerPage)} of {_entries.Count}{(busy ? " (more getting ready)" : "")}");
    }

    private void ShowRow(int row, object? entry)
    {
        SceneObject?[] names = [name1, name2, name3], originals = [original1, original2, original3], cutouts = [cutout1, cutout2, cutout3],
            silhouettes = [silhouette1, silhouette2, silhouette3], reasons = [reason1, reason2, reason3], chosens = [chosen1, chosen2, chosen3],
            keeps = [keep1, keep2, keep3], leaves = [leaveOut1, leaveOut2, leaveOut3];
        var prepared = entry as PreparedPicture;
        var leftOut = entry as LeftOutPicture;
        names[row]?.Active = entry is not null;
        names[row]?.Text = entry is null ? null : Path.GetFileName(SourceOf(entry));
        foreach (var (obj, path) in new[] { (originals[row], prepared?.Source), (cutouts[row], prepared?.CutoutPath), (silhouettes[row], prepared?.CutoutPath) })
        {
            obj?.Active = path is not null;
            if (path is not null)
            {
                obj?.ShowPicture(path, obj.Width, obj.Height);
            }
        }
        reasons[row]?.Active = leftOut is not null;
        reasons[row]?.Text = leftOut?.Reason;
        keeps[row]?.Active = prepared is not null;
        leaves[row]?.Active = prepared is not null;
        chosens[row]?.Active = prepared is not null;
        if (prepared is not null)
        {
            GrownUpsCorner.Mark(chosens[row], _pictures!.IsLeftOut(prepared) ? leaves[row] : keeps[row]);
        }
    }

    private static string SourceOf(object entry) => entry switch
    {
        PreparedPicture p => p.Source,
        LeftOutPicture l => l.Source,
        _ => "",
    };

    private void Say(string line) => status?.Text = line;
}
