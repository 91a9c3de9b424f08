using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// The language page of the grown-ups' corner: one button a language the game has a catalogue for, each named in its
/// own language, and "As on this computer", which follows the system's language again. A choice is kept in the
/// settings file (<see cref="GameLanguage"/>) and the page comes back in the language picked, mirrored for a
/// language written from right to left.
/// </summary>
public sealed class LanguagePage : Controller
{
    public static readonly Phrase FollowsSystem = new("languages/follows system", "The texts follow this computer's language: {0}.");
    public static readonly Phrase PickedSaid = new("languages/picked", "The texts are in {0} now, whatever this computer's language.");

    public SceneObject? system;
    public SceneObject? systemChosen;
    public SceneObject? chosen;
    public SceneObject? status;

    // the language buttons, in the order of the catalogues (English first, then by their own names); one unused stays hidden
    public SceneObject? language1;
    public SceneObject? language2;
    public SceneObject? language3;
    public SceneObject? language4;
    public SceneObject? language5;
    public SceneObject? language6;
    public SceneObject? language7;
    public SceneObject? language8;
    public SceneObject? language9;
    public SceneObject? language10;
    public SceneObject? language11;
    public SceneObject? language12;
    public SceneObject? language13;
    public SceneObject? language14;
    public SceneObject? language15;

    private IReadOnlyList<Catalogue> _catalogues = [];

    private GameLanguage Language => Context.Require<GameLanguage>();

    private SceneObject?[] Buttons =>
    [
        language1, language2, language3, language4, language5, language6, language7, language8, language9, language10,
        language11, language12, language13, language14, language15,
    ];

    public override void OnSetUp()
    {
        _catalogues = Language.Folder.All();
        var buttons = Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button)
            {
                continue;
            }
            bool shown = i < _catalogues.Count;
            button.Active = shown;
            button.Text = shown ? _catalogues[i].Name : "";
        }
        Show();
    }

    public void System() => Pick(null);

    public void Language1() => Pick(0);
    public void Language2() => Pick(1);
    public void Language3() => Pick(2);
    public void Language4() => Pick(3);
    public void Language5() => Pick(4);
    public void Language6() => Pick(5);
    public void Language7() => Pick(6);
    public void Language8() => Pick(7);
    public void Language9() => Pick(8);
    public void Language10() => Pick(9);
    public void Language11() => Pick(10);
    public void Language12() => Pick(11);
    public void Language13() => Pick(12);
    public void Language14() => Pick(13);
    public void Language15() => Pick(14);

    /// <summary>Back to the grown-ups' corner.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    private void Pick(int? index)
    {
        if (index is { } i && i >= _catalogues.Count)
        {
            return;
        }
        Language.Pick(index is { } at ? _catalogues[at].Language : null);
        // the page again, in the language picked (and mirrored where it is written from right to left)
        Context.Scenes.LoadScene(LevelCatalogue.LanguagesScene);
    }

    /// <summary>The marker behind the choice in force, and a line that says it.</summary>
    private void Show()
    {
        string? picked = Language.Picked;
        var shown = Translation.Current;
        int index = -1;
        for (int i = 0; i < _catalogues.Count; i++)
        {
            if (picked is not null && _catalogues[i].Language.Equals(shown.Language, StringComparison.OrdinalIgnoreCase))
            {
                index = i;
            }
        }
        var buttons = Buttons;
        chosen?.Active = index >= 0;
        systemChosen?.Active = index < 0;
        if (index >= 0)
        {
            GrownUpsCorner.Mark(chosen, buttons[index]);
        }
        status?.Text = index < 0 ? FollowsSystem.Format(shown.Name) : PickedSaid.Format(shown.Name);
    }
}
