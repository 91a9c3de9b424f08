using System.Globalization;
using System.Text;
using ShadowMatch.Game.Levels;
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

    // the row of children, in the order of the book, and the marker behind the one being changed
    public SceneObject? child1;
    public SceneObject? child2;
    public SceneObject? child3;
    public SceneObject? child4;
    public SceneObject? child5;
    public SceneObject? child6;
    public SceneObject? child7;
    public SceneObject? child8;
    public SceneObject? childChosen;

    // the animals, in the order of ProfilePictures.All, and the marker behind the chosen one
    public SceneObject? picture1;
    public SceneObject? picture2;
    public SceneObject? picture3;
    public SceneObject? picture4;
    public SceneObject? picture5;
    public SceneObject? picture6;
    public SceneObject? picture7;
    public SceneObject? picture8;
    public SceneObject? picture9;
    public SceneObject? picture10;
    public SceneObject? picture11;
    public SceneObject? picture12;
    public SceneObject? pictureChosen;

    public SceneObject? nameEntry;
    public SceneObject? status;

    private readonly StringBuilder _text = new();
    private int _editing;
    private bool _typing;

    private ProfileBook Book => Context.Require<ProfileBook>();

    private SceneObject?[] Children => [child1, child2, child3, child4, child5, child6, child7, child8];

    private SceneObject?[] Pictures => [picture1, picture2, picture3, picture4, picture5, picture6, picture7, picture8, picture9, picture10, picture11, picture12];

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

    public void Child1() => Edit(0);
    public void Child2() => Edit(1);
    public void Child3() => Edit(2);
    public void Child4() => Edit(3);
    public void Child5() => Edit(4);
    public void Child6() => Edit(5);
    public void Child7() => Edit(6);
    public void Child8() => Edit(7);

    public void Picture1() => ChoosePicture(0);
    public void Picture2() => ChoosePicture(1);
    public void Picture3() => ChoosePicture(2);
    public void Picture4() => ChoosePicture(3);
    public void Picture5() => ChoosePicture(4);
    public void Picture6() => ChoosePicture(5);
    public void Picture7() => ChoosePicture(6);
    public void Picture8() => ChoosePicture(7);
    public void Picture9() => ChoosePicture(8);
    public void Picture10() => ChoosePicture(9);
    public void Picture11() => ChoosePicture(10);
    public void Picture12() => ChoosePicture(11);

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
        if (index >= children.Count)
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
        var children = Book.Profiles;
        var row = Children;
        for (int i = 0; i < row.Length; i++)
        {
            if (row[i] is not { } card)
            {
                continue;
            }
            card.Active = i < children.Count;
            if (i < children.Count)
            {
                card.Text = Label(children[i]);
                if (children[i].Id == _editing)
                {
                    Mark(childChosen, card);
                }
            }
        }
        ShowName();
        if (Editing is { } child)
        {
            Mark(pictureChosen, Pictures[Math.Max(0, ProfilePictures.IndexOf(child.Picture))]);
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

    private static void Mark(SceneObject? marker, SceneObject? chosen)
    {
        if (marker is null || chosen is null)
        {
            return;
        }
        var p = chosen.Position;
        marker.Position = new Position(p.X, p.Y, marker.Position.Z);
    }

    private void Say(string line) => status?.Text = line;
}
