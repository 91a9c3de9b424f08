using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game.Menus;

/// <summary>
/// What the level-select screen shows of the progress besides its locks: a star on every solved card, a glow round
/// the newest open card (the highest-numbered open level not solved yet), and, for a press on a locked card, a
/// small wiggle of the whole card (its padlock, picture and number with it) and a soft sound; the card still opens
/// nothing. Like the locks, the marks are read
/// every frame: a star shows on a card whose level is solved in the progress record and that the child solved by
/// playing it (<see cref="StarRecord"/>), so a level a grown-up opened has none.
/// </summary>
/// <remarks>
/// The wiggle is the motion table's "wiggle" animation, played on the card and drawn only: the card and what rides
/// on it never leave their places.
/// </remarks>
public sealed class LevelGrid : Controller
{
    /// <summary>The animation of the motion table a pressed padlock plays.</summary>
    public const string WiggleAnimation = "wiggle";

    // the star shown on each solved card
    public SceneObject? Star1;
    public SceneObject? Star2;
    public SceneObject? Star3;
    public SceneObject? Star4;
    public SceneObject? Star5;
    public SceneObject? Star6;
    public SceneObject? Star7;
    public SceneObject? Star8;
    public SceneObject? Star9;
    public SceneObject? Star10;
    public SceneObject? Star11;
    public SceneObject? Star12;
    public SceneObject? Star13;
    public SceneObject? Star14;
    public SceneObject? Star15;
    public SceneObject? Star16;
    public SceneObject? Star17;
    public SceneObject? Star18;

    // the glow behind the newest open card
    public SceneObject? New1;
    public SceneObject? New2;
    public SceneObject? New3;
    public SceneObject? New4;
    public SceneObject? New5;
    public SceneObject? New6;
    public SceneObject? New7;
    public SceneObject? New8;
    public SceneObject? New9;
    public SceneObject? New10;
    public SceneObject? New11;
    public SceneObject? New12;
    public SceneObject? New13;
    public SceneObject? New14;
    public SceneObject? New15;
    public SceneObject? New16;
    public SceneObject? New17;
    public SceneObject? New18;

    /// <summary>Where the soft sound of a locked card plays.</summary>
    public AudioPlayer? Source;

    /// <summary>The soft sound of a locked card (the first clip is used).</summary>
    public SoundClip[]? LockedSound;

    public void Locked2() => Refuse(2);
    public void Locked3() => Refuse(3);
    public void Locked4() => Refuse(4);
    public void Locked5() => Refuse(5);
    public void Locked6() => Refuse(6);
    public void Locked7() => Refuse(7);
    public void Locked8() => Refuse(8);
    public void Locked9() => Refuse(9);
    public void Locked10() => Refuse(10);
    public void Locked11() => Refuse(11);
    public void Locked12() => Refuse(12);
    public void Locked13() => Refuse(13);
    public void Locked14() => Refuse(14);
    public void Locked15() => Refuse(15);
    public void Locked16() => Refuse(16);
    public void Locked17() => Refuse(17);
    public void Locked18() => Refuse(18);

    private SettingsRecord? _stars;

    public override void OnSetUp() => _stars = Context.Settings.Record(StarRecord.Name);

    public override void OnFrame()
    {
        var prefs = Context.Prefs;
        int newest = ProgressRecord.NewestOpen(prefs);
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            StarOf(n)?.Active = ProgressRecord.IsSolved(prefs, n) && _stars is { } stars && StarRecord.Earned(stars, n);
            NewOf(n)?.Active = n == newest;
        }
    }

    /// <summary>A press on the locked card of <paramref name="level"/>: the card (the level-select screen's own) wiggles, its padlock with it.</summary>
    private void Refuse(int level)
    {
        if (Owner.Scene.FindController<LevelSelect>()?.CardOf(level) is not { } card)
        {
            return;
        }
        Owner.Scene.Motion.Play(card, WiggleAnimation); // pressed again while it wiggles: it starts over
        if (Source is { } source && LockedSound is [var clip, ..])
        {
            source.Clip = clip;
            source.Play();
        }
    }

    private SceneObject? StarOf(int level) => level switch
    {
        1 => Star1,
        2 => Star2,
        3 => Star3,
        4 => Star4,
        5 => Star5,
        6 => Star6,
        7 => Star7,
        8 => Star8,
        9 => Star9,
        10 => Star10,
        11 => Star11,
        12 => Star12,
        13 => Star13,
        14 => Star14,
        15 => Star15,
        16 => Star16,
        17 => Star17,
        18 => Star18,
        _ => null,
    };

    private SceneObject? NewOf(int level) => level switch
    {
        1 => New1,
        2 => New2,
        3 => New3,
        4 => New4,
        5 => New5,
        6 => New6,
        7 => New7,
        8 => New8,
        9 => New9,
        10 => New10,
        11 => New11,
        12 => New12,
        13 => New13,
        14 => New14,
        15 => New15,
        16 => New16,
        17 => New17,
        18 => New18,
        _ => null,
    };
}
