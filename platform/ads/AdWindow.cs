using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The full-screen window of an interstitial: a dimmed backdrop, the card, a big close button, both buttons of its
/// layer that the engine's pointer handling presses and clicks as a scene's. While open it takes all input.
/// <para>
/// Leaving the game is for grown-ups: the card is a gated button, so a quick tap does nothing, a press held for
/// <see cref="CardHoldSeconds"/> opens the grown-up gate (<see cref="Input.GrownUpGate"/>), and only a grown-up who
/// answers it gets the card reported clicked and its https link opened. A plain word above the card tells a grown-up
/// what it is (<see cref="Label"/>). The close button is a quick tap, large, in the top-left corner (away from the
/// grown-up controls in the top right), and apart from the card, so a press that misses it lands on the backdrop.
/// </para>
/// It reports impression when first drawn, and closed then window destroyed when dismissed by its close button or
/// the back key (Escape).
/// </summary>
public sealed class AdWindow : IOverlay
{
    /// <summary>The card's area on the 1920 × 1080 canvas (16:9, centred).</summary>
    public static readonly CanvasRect CardArea = CanvasRect.Centered(Canvas.Centre.X, Canvas.Centre.Y, 1440, 810);

    /// <summary>Side of the close button.</summary>
    public const float CloseSize = 160;

    /// <summary>The close button's area: the top-left corner of the canvas, clear of the card.</summary>
    public static readonly CanvasRect CloseArea = CanvasRect.Centered(120, 120, CloseSize, CloseSize);

    /// <summary>How long the card must be held before the grown-up gate opens.</summary>
    public const double CardHoldSeconds = Input.GrownUpGate.HoldSeconds;

    /// <summary>The word above the card, for a grown-up.</summary>
    public static readonly Phrase Label = new("ad/label", "Advertisement");

    /// <summary>Where the word sits: centred between the top of the canvas and the card.</summary>
    public static readonly CanvasRect LabelArea = CanvasRect.Centered(Canvas.Centre.X, CardArea.Y / 2, 900, 90);

    private readonly IGameServices _game;
    private readonly Scene _layer;
    private readonly SceneObject _card;
    private readonly SceneObject _close;
    private readonly SceneObject _label;
    private bool _impressed;

    internal AdWindow(IGameServices game)
    {
        _game = game;
        _layer = new Scene(-1, "AdWindow");
        var backdrop = _layer.AddObject("AdBackdrop");
        Place(backdrop, Canvas.Centre.X, Canvas.Centre.Y, Canvas.Width, Canvas.Height);
        backdrop.PictureData = AdPictures.Backdrop;
        _card = _layer.AddObject("AdCard");
        Place(_card, Canvas.Centre.X, Canvas.Centre.Y, CardArea.Width, CardArea.Height);
        _card.MakeButton("AdWindow.Card", ClickCard, CardHoldSeconds, gated: true);
        _label = _layer.AddObject("AdLabel");
        Place(_label, LabelArea.Centre.X, LabelArea.Centre.Y, LabelArea.Width, LabelArea.Height);
        _label.Text = Label;
        _label.Properties = new ObjectProperties { FontSize = 48, TextColor = "#ffffff" };
        _close = _layer.AddObject("AdClose");
        Place(_close, CloseArea.Centre.X, CloseArea.Centre.Y, CloseSize, CloseSize);
        _close.PictureData = AdPictures.Close;
        _close.MakeButton("AdWindow.Close", Close);
    }

    public bool IsOpen => Showing is not null;

    public Scene Layer => _layer;

    /// <summary>The ad being shown, or null.</summary>
    public InterstitialAd? Showing { get; private set; }

    /// <summary>The card and close button, for tests and tools that press them.</summary>
    public SceneObject CardObject => _card;
    public SceneObject CloseObject => _close;

    internal void Open(InterstitialAd ad, AdCard card)
    {
        Showing = ad;
        _card.PictureData = card.Picture;
        _label.Text = Label; // in the grown-ups' language of the moment
        _impressed = false;
        _layer.Dirty.Invalidate();
    }

    public bool BeforeInput(InputSnapshot input)
    {
        if (Showing is not { } ad)
        {
            return false;
        }
        if (ad.Owner is { Scene.Ended: true })
        {
            // its scene has gone without releasing it: the window goes too
            TakeDown();
            return false;
        }
        if (input.KeysPressed.Contains(Key.Escape))
        {
            Dismiss(ad);
            return false;
        }
        return true;
    }

    public void Presented()
    {
        if (Showing is { } ad && !_impressed)
        {
            _impressed = true;
            ad.Post(new QueuedAdEvent(AdEvent.Impression));
        }
    }

    /// <summary>A grown-up has held the card and answered the gate.</summary>
    private void ClickCard()
    {
        if (Showing is not { } ad)
        {
            return;
        }
        ad.Post(new QueuedAdEvent(AdEvent.Clicked));
        if (AdCardCheck.IsHttpsAddress(ad.Card?.Link))
        {
            _game.OpenUrl(ad.Card!.Link);
        }
    }

    private void Close()
    {
        if (Showing is { } ad)
        {
            Dismiss(ad);
        }
    }

    private void Dismiss(InterstitialAd ad)
    {
        ad.Post(new QueuedAdEvent(AdEvent.Closed));
        TakeDown();
    }

    /// <summary>Closes the window and reports it destroyed (after closed, when the user dismissed it).</summary>
    internal void TakeDown()
    {
        if (Showing is not { } ad)
        {
            return;
        }
        Showing = null;
        _card.PictureData = null;
        ad.Post(new QueuedAdEvent(AdEvent.WindowDestroyed));
        // the scene under the window is whole again
        ad.Owner?.Scene.Dirty.Invalidate();
        _layer.Dirty.Invalidate();
    }

    private static void Place(SceneObject obj, float x, float y, float w, float h)
    {
        obj.Position = new Position(x, y, 0);
        obj.Width = w;
        obj.Height = h;
    }
}
