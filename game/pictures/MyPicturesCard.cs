using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// The "My pictures" card of the level-select screen, open from the start whenever there is a round to play: it then
/// shows the first of the grown-up's own pictures and opens the rounds. While the pictures are being prepared (for
/// longer than <see cref="RingAfter"/>) it shows a picture frame and a slowly turning ring instead, and opens once a
/// round is ready; with no pictures at all it shows a folder with a photo going in (for the grown-up: pictures go in a
/// folder), and a press only wiggles it, as a locked card.
/// </summary>
public sealed class MyPicturesCard : Controller
{
    /// <summary>The animation of the motion table the ring plays while pictures are being prepared.</summary>
    public const string GettingReadyAnimation = "getting-ready";

    /// <summary>The animation the card plays when it opens while the screen is up (the level cards' beckon).</summary>
    public const string OpenedAnimation = "pulse";

    /// <summary>The card itself, a button.</summary>
    public SceneObject? card;

    /// <summary>Shows the first kept picture once a round is ready.</summary>
    public SceneObject? picture;

    /// <summary>Stands for the pictures until the first is ready.</summary>
    public SceneObject? frame;

    /// <summary>Turns while the pictures are being prepared.</summary>
    public SceneObject? spinner;

    /// <summary>Shown when the folder holds no picture to play.</summary>
    public SceneObject? folder;

    /// <summary>Where the soft sound of a card that does not open plays.</summary>
    public AudioPlayer? source;

    /// <summary>The soft sound of a card that does not open (the first clip is used).</summary>
    public SoundClip[]? refusedSound;

    /// <summary>Pictures that come sooner than this (from the cache, say) open the card without the ring showing at all.</summary>
    public static readonly TimeSpan RingAfter = TimeSpan.FromSeconds(0.5);

    // in calm the ring stands still: it is asked to turn again at most once a second
    private const int MinFramesBetweenTurns = 60;

    private MyPictures? _pictures;
    private int _sinceTurn = MinFramesBetweenTurns;
    private MyPicturesState? _shown;
    private bool _ringShown;
    private string? _shownPicture;
    private long _busySince = -1;

    /// <summary>What the card shows now (for tests and tools).</summary>
    public MyPicturesState Shown => _shown ?? MyPicturesState.Empty;

    /// <summary>Whether the card shows its getting-ready ring (for tests and tools).</summary>
    public bool RingShown => _ringShown;

    public override void OnSetUp()
    {
        _pictures = Context.Find<MyPictures>();
        _pictures?.LookAgainIfChanged(); // pictures a grown-up put in while the game runs
        OnFrame();
    }

    public override void OnFrame()
    {
        var state = _pictures?.State ?? MyPicturesState.Empty;
        bool ring = BusyLongEnough(state);
        KeepTurning(ring);
        string? first = state == MyPicturesState.Ready ? _pictures!.Kept[0].CutoutPath : null;
        if (state == _shown && ring == _ringShown && first == _shownPicture)
        {
            return;
        }
        bool opened = _shown is { } before && before != MyPicturesState.Ready && state == MyPicturesState.Ready;
        _shown = state;
        _ringShown = ring;
        _shownPicture = first;
        card?.Button?.Interactable = state == MyPicturesState.Ready;
        picture?.Active = first is not null;
        if (first is not null)
        {
            picture?.ShowPicture(first, picture.Width, picture.Height);
        }
        // until the ring shows, a card getting ready looks as one with nothing to play: pictures that come quickly
        // change nothing on screen but the card's opening
        frame?.Active = ring;
        folder?.Active = state != MyPicturesState.Ready && !ring;
        spinner?.Active = ring;
        if (opened && card is not null)
        {
            Owner.Scene.Motion.Play(card, OpenedAnimation); // it has just opened while the screen is up: a little beckon
        }
    }

    /// <summary>Whether the pictures have been getting ready for <see cref="RingAfter"/> or longer.</summary>
    private bool BusyLongEnough(MyPicturesState state)
    {
        if (state != MyPicturesState.GettingReady)
        {
            _busySince = -1;
            return false;
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_busySince < 0)
        {
            _busySince = now;
        }
        return System.Diagnostics.Stopwatch.GetElapsedTime(_busySince, now) >= RingAfter;
    }

    /// <summary>The ring turns for as long as it shows: its animation is played again once it has come to rest.</summary>
    private void KeepTurning(bool ring)
    {
        _sinceTurn++;
        if (!ring || spinner is null || (_ringShown && !spinner.Pose.IsStill) || _sinceTurn < MinFramesBetweenTurns)
        {
            return;
        }
        _sinceTurn = 0;
        Owner.Scene.Motion.Play(spinner, GettingReadyAnimation);
    }

    /// <summary>Opens the rounds of the grown-up's pictures.</summary>
    public void Open() => Context.Scenes.LoadScene(MyPicturesPlay.SceneName);

    /// <summary>A press while there is nothing to play: the card wiggles, with a soft sound.</summary>
    public void Refused()
    {
        if (card is null)
        {
            return;
        }
        Owner.Scene.Motion.Play(card, LevelGrid.WiggleAnimation);
        if (source is { } player && refusedSound is [var clip, ..])
        {
            player.Clip = clip;
            player.Play();
        }
    }
}
