using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// Keeps the level-select screen's locks in step with the progress record: every frame, each level whose
/// predecessor holds its own number has its padlock hidden and its button made clickable. Nothing is remembered
/// between frames and nothing is ever locked again; the scene data gives the starting state.
/// </summary>
public sealed class LevelSelect : Controller
{
    // padlock overlays shown over the buttons of levels 2 to 18
    public SceneObject? Lock2;
    public SceneObject? Lock3;
    public SceneObject? Lock4;
    public SceneObject? Lock5;
    public SceneObject? Lock6;
    public SceneObject? Lock7;
    public SceneObject? Lock8;
    public SceneObject? Lock9;
    public SceneObject? Lock10;
    public SceneObject? Lock11;
    public SceneObject? Lock12;
    public SceneObject? Lock13;
    public SceneObject? Lock14;
    public SceneObject? Lock15;
    public SceneObject? Lock16;
    public SceneObject? Lock17;
    public SceneObject? Lock18;

    // level buttons 2 to 18 (the button in LevelN is the one whose click starts level N)
    public Button? Level2;
    public Button? Level3;
    public Button? Level4;
    public Button? Level5;
    public Button? Level6;
    public Button? Level7;
    public Button? Level8;
    public Button? Level9;
    public Button? Level10;
    public Button? Level11;
    public Button? Level12;
    public Button? Level13;
    public Button? Level14;
    public Button? Level15;
    public Button? Level16;
    public Button? Level17;
    public Button? Level18;

    // the fields above by level number, gathered once at set-up (index: level; 0 and 1 stay empty)
    private SceneObject?[] _locks = [];
    private Button?[] _buttons = [];

    public override void OnSetUp()
    {
        _locks = [null, null, Lock2, Lock3, Lock4, Lock5, Lock6, Lock7, Lock8, Lock9, Lock10, Lock11, Lock12, Lock13, Lock14, Lock15, Lock16, Lock17, Lock18];
        _buttons = [null, null, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10, Level11, Level12, Level13, Level14, Level15, Level16, Level17, Level18];
    }

    /// <summary>
    /// Reads the entries of levels 1 to 17 and opens level N + 1 wherever entry N holds N. Reads come from memory
    /// with cached keys, so a frame allocates nothing. A reference the scene leaves unset is passed over.
    /// </summary>
    public void LevelUnlock()
    {
        var prefs = Context.Prefs;
        for (int n = 1; n < LevelCatalogue.Count; n++)
        {
            if (prefs.GetInt(ProgressRecord.KeyOf(n)) != n)
            {
                continue;
            }
            LockOf(n + 1)?.Active = false;
            ButtonOf(n + 1)?.Interactable = true;
        }
    }

    public override void OnFrame() => LevelUnlock();

    private SceneObject? LockOf(int level) => level >= 0 && level < _locks.Length ? _locks[level] : null;

    /// <summary>The card of <paramref name="level"/>: the object whose button starts it, which its picture, number and padlock ride on.</summary>
    internal SceneObject? CardOf(int level) => ButtonOf(level)?.Owner;

    private Button? ButtonOf(int level) => level >= 0 && level < _buttons.Length ? _buttons[level] : null;
}
