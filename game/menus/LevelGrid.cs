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

    /// <summary>The star shown on each solved card, in level order (level 1 first).</summary>
    public SceneObject?[] Stars = [];

    /// <summary>The glow behind the newest open card, one per card in level order (level 1 first).</summary>
    public SceneObject?[] Newest = [];

    /// <summary>Where the soft sound of a locked card plays.</summary>
    public AudioPlayer? Source;

    /// <summary>The soft sound of a locked card (the first clip is used).</summary>
    public SoundClip[]? LockedSound;

    /// <summary>A press on the locked card of <paramref name="level"/> (bound as "LevelGrid.Locked(n)"): the card wiggles, its padlock with it.</summary>
    public void Locked(int level)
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

    private SettingsRecord? _stars;

    public override void OnSetUp() => _stars = Context.Settings.Record(StarRecord.Name);

    public override void OnFrame()
    {
        var prefs = Context.Prefs;
        int newest = ProgressRecord.NewestOpen(prefs);
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            Of(Stars, n)?.Active = ProgressRecord.IsSolved(prefs, n) && _stars is { } stars && StarRecord.Earned(stars, n);
            Of(Newest, n)?.Active = n == newest;
        }
    }

    private static SceneObject? Of(SceneObject?[] list, int level) => level >= 1 && level <= list.Length ? list[level - 1] : null;
}
