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

    // read the fields afresh on every call: scene data (or a test) owns them
    internal SceneObject? LockOf(int level) => level switch
    {
        2 => Lock2,
        3 => Lock3,
        4 => Lock4,
        5 => Lock5,
        6 => Lock6,
        7 => Lock7,
        8 => Lock8,
        9 => Lock9,
        10 => Lock10,
        11 => Lock11,
        12 => Lock12,
        13 => Lock13,
        14 => Lock14,
        15 => Lock15,
        16 => Lock16,
        17 => Lock17,
        18 => Lock18,
        _ => null,
    };

    /// <summary>The card of <paramref name="level"/>: the object whose button starts it, which its picture, number and padlock ride on.</summary>
    internal SceneObject? CardOf(int level) => ButtonOf(level)?.Owner;

    private Button? ButtonOf(int level) => level switch
    {
        2 => Level2,
        3 => Level3,
        4 => Level4,
        5 => Level5,
        6 => Level6,
        7 => Level7,
        8 => Level8,
        9 => Level9,
        10 => Level10,
        11 => Level11,
        12 => Level12,
        13 => Level13,
        14 => Level14,
        15 => Level15,
        16 => Level16,
        17 => Level17,
        18 => Level18,
        _ => null,
    };
}
