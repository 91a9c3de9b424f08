using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The full-screen window of an interstitial: a dimmed backdrop, the card, a big close button. While open it takes
/// all input. It reports impression when first drawn, clicked when the card is pressed (and opens the card's https
/// link), and closed then window destroyed when dismissed by its close button or the back key (Escape).
/// </summary>
public sealed class AdWindow : IOverlay
{
    /// <summary>The card's area on the 1920 × 1080 canvas (16:9, centred).</summary>
    public static readonly CanvasRect CardArea = CanvasRect.Centered(Canvas.Centre.X, Canvas.Centre.Y, 1600, 900);

    /// <summary>Side of the close button, over the card's top-right corner.</summary>
    public const float CloseSize = 150;

    private readonly IGameServices _game;
    private readonly Scene _layer;
    private readonly SceneObject _card;
    private readonly SceneObject _close;
    private SceneObject? _pressed;
    private bool _wasDown;
    private bool _firstInput;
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
        _close = _layer.AddObject("AdClose");
        Place(_close, CardArea.X + CardArea.Width, CardArea.Y, CloseSize, CloseSize);
        _close.PictureData = AdPictures.Close;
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
        _pressed = null;
        _firstInput = true;
        _impressed = false;
        _layer.Dirty.Invalidate();
    }

    public void HandleInput(InputSnapshot input, double dt)
    {
        if (Showing is not { } ad)
        {
            return;
        }
        if (ad.Owner is { Scene.Ended: true })
        {
            // its scene has gone without releasing it: the window goes too
            TakeDown();
            return;
        }
        if (input.KeysPressed.Contains(Key.Escape))
        {
            Dismiss(ad);
            return;
        }
        bool down = input.PrimaryDown;
        if (_firstInput)
        {
            // a press that began before the window opened belongs to the scene, not to the ad
            _firstInput = false;
            _wasDown = down;
            return;
        }
        var p = input.Pointer;
        if (down && !_wasDown)
        {
            _pressed = _close.HitTest(p.X, p.Y) ? _close : _card.HitTest(p.X, p.Y) ? _card : null;
        }
        else if (!down && _wasDown && _pressed is { } target)
        {
            _pressed = null;
            if (target.HitTest(p.X, p.Y))
            {
                if (target == _close)
                {
                    Dismiss(ad);
                    return;
                }
                Click(ad);
            }
        }
        _wasDown = down;
    }

    public void Presented()
    {
        if (Showing is { } ad && !_impressed)
        {
            _impressed = true;
            ad.Post(new QueuedAdEvent(AdEvent.Impression));
        }
    }

    private void Click(InterstitialAd ad)
    {
        ad.Post(new QueuedAdEvent(AdEvent.Clicked));
        if (AdCardCheck.IsHttpsAddress(ad.Card?.Link))
        {
            _game.OpenUrl(ad.Card!.Link);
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
        _pressed = null;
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
