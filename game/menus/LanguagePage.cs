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

    /// <summary>The language buttons, in the order of the catalogues (English first, then by their own names); those left over stay hidden.</summary>
    public SceneObject?[] languages = [];

    private IReadOnlyList<Catalogue> _catalogues = [];

    private GameLanguage Choice => Context.Require<GameLanguage>();

    public override void OnSetUp()
    {
        _catalogues = Choice.Folder.All();
        var buttons = languages;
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

    /// <summary>The language of button <paramref name="number"/>, counted from 1.</summary>
    public void Language(int number) => Pick(number - 1);

    /// <summary>Back to the grown-ups' corner.</summary>
    public void Back() => Context.Scenes.LoadScene(LevelCatalogue.GrownUpsScene);

    private void Pick(int? index)
    {
        if (index is { } i && (i < 0 || i >= _catalogues.Count))
        {
            return;
        }
        Choice.Pick(index is { } at ? _catalogues[at].Language : null);
        // the page again, in the language picked (and mirrored where it is written from right to left)
        Context.Scenes.LoadScene(LevelCatalogue.LanguagesScene);
    }

    /// <summary>The marker behind the choice in force, and a line that says it.</summary>
    private void Show()
    {
        string? picked = Choice.Picked;
        var shown = Translation.Current;
        int index = -1;
        for (int i = 0; i < _catalogues.Count; i++)
        {
            if (picked is not null && _catalogues[i].Language.Equals(shown.Language, StringComparison.OrdinalIgnoreCase))
            {
                index = i;
            }
        }
        var buttons = languages;
        chosen?.Active = index >= 0;
        systemChosen?.Active = index < 0;
        if (index >= 0 && index < buttons.Length)
        {
            GrownUpsCorner.Mark(chosen, buttons[index]);
        }
        status?.Text = index < 0 ? FollowsSystem.Format(shown.Name) : PickedSaid.Format(shown.Name);
    }
}
