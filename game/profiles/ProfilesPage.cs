using System.Text;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Profiles;

/// <summary>
/// The grown-ups' page of the children, reached from the corner (behind the gate): a row of up to eight children
/// (pick one to change it), its name typed in a field (typing goes into it; Backspace deletes, Escape drops what was
/// typed; "Save name" keeps it), its picture picked from a row of animals, "Add a child", "Remove" (its files are
/// kept aside, as a clearing keeps a copy) and "Erase for good" (its files are deleted; a school must be able to), the
/// last two behind a hold set in the scene data. One status line says what the last choice did, in plain words.
/// Leaving the page, the home screen asks again who is playing.
/// </summary>
public sealed class ProfilesPage : Controller
{
    /// <summary>The page's scene, loaded by name from the grown-ups' corner.</summary>
    public const string SceneName = "Profiles";

    public static readonly Phrase Added = new("children/added", "A child was added. Type a name and pick a picture.");
    public static readonly Phrase Full = new("children/full", "There are eight children already: remove one to add another.");
    public static readonly Phrase NameSaved = new("children/name saved", "Name saved.");
    public static readonly Phrase NameDropped = new("children/name not changed", "Not changed: the name stays as it was.");
    public static readonly Phrase PictureSaved = new("children/picture saved", "Picture saved.");
    public static readonly Phrase Removed = new("children/removed", "The child was removed. A copy of its progress is kept in the game's data folder.");
    public static readonly Phrase Erased = new("children/erased", "The child and its progress are erased for good.");
    public static readonly Phrase LastChild = new("children/last child", "The last child cannot be removed.");
    public static readonly Phrase NotRemoved = new("children/not removed", "Nothing was removed: the child's files could not be moved or deleted.");

    /// <summary>What a child without a name is called on this page.</summary>
    public static readonly Phrase Unnamed = new("children/unnamed", "Child {0}");

    /// <summary>The row of children, in the order of the book (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] children = [];

    /// <summary>The marker behind the child being changed.</summary>
    public SceneObject? childChosen;

    /// <summary>The animals, in the order of <see cref="ProfilePictures.All"/> (a handler's number counts from 1 in it).</summary>
    public SceneObject?[] pictures = [];

    /// <summary>The marker behind the chosen animal.</summary>
    public SceneObject? pictureChosen;

    public SceneObject? nameEntry;
    public SceneObject? status;

    private readonly StringBuilder _text = new();
    private int _editing;
    private bool _typing;

    private ProfileBook Book => Context.Require<ProfileBook>();

    public override void OnSetUp()
    {
        _editing = Book.Find(Book.OnPage) is { } shown ? shown.Id : Book.Current;
        Show();
    }

    public override void OnFrame()
    {
        var keys = Context.Require<TypedKeys>();
        if (keys.Typed.Count > 0)
        {
            TypeIn(keys.Typed);
        }
        if (_typing && keys.BackKeyPressed)
        {
            _typing = false;
            ShowName();
            Say(NameDropped);
        }
        else if (_typing && keys.EnterPressed)
        {
            SaveName();
        }
        // while a name is typed, Space is a space and Enter saves it: neither presses the button in focus
        keys.Capturing = _typing;
    }

    /// <summary>The <paramref name="child"/>-th child of the row, counting from 1, is the one to change (bound as "ProfilesPage.Child(n)").</summary>
    public void Child(int child) => Edit(child - 1);

    /// <summary>The <paramref name="picture"/>-th animal, counting from 1, is the child's picture (bound as "ProfilesPage.Picture(n)").</summary>
    public void Picture(int picture) => ChoosePicture(picture - 1);

    public void AddChild()
    {
        if (Book.Add() is not { } added)
        {
            Say(Full);
            return;
        }
        _editing = added.Id;
        _typing = false;
        Show();
        Say(Added);
    }

    public void SaveName()
    {
        Book.Rename(_editing, _text.ToString());
        _typing = false;
        Show();
        Say(NameSaved);
    }

    /// <summary>The page of the played levels and the Start at choice of the child being changed.</summary>
    public void PlayRecord()
    {
        Book.OnPage = _editing;
        Context.Scenes.LoadScene(Sessions.PlayRecordPage.SceneName);
    }

    public void RemoveChild() => TakeOff(erase: false);

    public void EraseChild() => TakeOff(erase: true);

    /// <summary>Back to the corner; the home screen asks who is playing when it next opens.</summary>
    public void Back()
    {
        Book.AskWhoIsPlaying = true;
        Book.OnPage = 0;
        Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);
    }

    private void TakeOff(bool erase)
    {
        if (Book.Profiles.Count < 2)
        {
            Say(LastChild);
            return;
        }
        bool done = erase ? Book.Erase(_editing) : Book.Remove(_editing);
        if (done)
        {
            _editing = Book.Profiles[0].Id;
            _typing = false;
        }
        Show();
        Say(!done ? NotRemoved : erase ? Erased : Removed);
    }

    private void Edit(int index)
    {
        var children = Book.Profiles;
        if (index < 0 || index >= children.Count)
        {
            return;
        }
        _editing = children[index].Id;
        _typing = false;
        Show();
        Say("");
    }

    private void ChoosePicture(int index)
    {
        if (index < 0 || index >= ProfilePictures.All.Count)
        {
            return;
        }
        Book.SetPicture(_editing, ProfilePictures.All[index].Word);
        Show();
        Say(PictureSaved);
    }

    private void TypeIn(IReadOnlyList<char> typed)
    {
        if (!_typing)
        {
            _typing = true;
            _text.Clear().Append(Editing?.Name ?? "");
        }
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                if (_text.Length > 0)
                {
                    _text.Length -= _text.Length > 1 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                }
            }
            else if (!char.IsControl(c) && _text.Length < ProfileBook.MaxNameLength)
            {
                _text.Append(c);
            }
        }
        ShowName();
    }

    private Profile? Editing => Book.Find(_editing);

    /// <summary>What the page shows: the children's row, the one being changed, its name and its picture.</summary>
    private void Show()
    {
        var book = Book.Profiles;
        var row = children;
        for (int i = 0; i < row.Length; i++)
        {
            if (row[i] is not { } card)
            {
                continue;
            }
            card.Active = i < book.Count;
            if (i < book.Count)
            {
                card.Text = Label(book[i]);
                if (book[i].Id == _editing)
                {
                    GrownUpsCorner.Mark(childChosen, card);
                }
            }
        }
        ShowName();
        if (Editing is { } child)
        {
            int shown = Math.Max(0, ProfilePictures.IndexOf(child.Picture));
            GrownUpsCorner.Mark(pictureChosen, shown < pictures.Length ? pictures[shown] : null);
        }
    }

    private void ShowName()
    {
        if (!_typing)
        {
            _text.Clear().Append(Editing?.Name ?? "");
        }
        nameEntry?.Text = _typing ? _text + "_" : _text.ToString();
    }

    /// <summary>How a child is called on this page: its name, else its number.</summary>
    public static string Label(Profile child) =>
        child.Name.Length > 0 ? child.Name : Unnamed.Format(child.Id);

    private void Say(string line) => status?.Text = line;
}
