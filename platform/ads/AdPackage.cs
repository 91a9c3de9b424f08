using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The ad package. Controllers call it on the main thread: initialise, set the URL prefix, create an ad, attach it to
/// a scene object, set its callbacks, load, show, release. Loads run on worker threads and never block the frame;
/// their outcomes, and what happens to a shown ad, are queued and delivered one at a time on the main thread during
/// the frame step of the object the ad is attached to, and only once its scene is on screen in full (and, where the
/// scene asks, at rest): an ad is never reported loaded over a screen the player has not seen, nor over a reward
/// still playing. Nothing a network answers can crash the game: every problem becomes a failed load whose error
/// text says what was wrong.
/// </summary>
public sealed class AdPackage
{
    private readonly EngineDiagnostics _diagnostics;
    private readonly Func<InputSnapshot> _input;
    private readonly IAdNetwork _house;
    private IAdNetwork _network;
    private string _prefix = "";

    /// <param name="input">The input of the frame being run (the back key, typed text).</param>
    public AdPackage(AdPackageOptions options, EngineDiagnostics diagnostics, IGameServices game, Func<InputSnapshot> input)
    {
        Options = options;
        _diagnostics = diagnostics;
        _input = input;
        _house = options.DefaultNetwork
            ?? new HouseNetwork(options.HouseCardsFolder, options.Clock, options.HouseInterstitialInterval, options.DataFolder,
                options.DataFolderReport ?? new StorageReport(diagnostics.Warn));
        _network = _house;
        Window = new AdWindow(game);
    }

    public AdPackageOptions Options { get; }

    /// <summary>The full-screen window interstitials are shown in, drawn above the scene while open.</summary>
    public AdWindow Window { get; }

    public bool Initialized { get; private set; }

    /// <summary>The prefix loads go to; empty means the built-in house cards.</summary>
    public string UrlPrefix => _prefix;

    /// <summary>Where loads go now.</summary>
    public IAdNetwork Network => _network;

    /// <summary>Sends the loads that follow to <paramref name="network"/> until the URL prefix changes (tests).</summary>
    internal void UseNetwork(IAdNetwork network) => _network = network ?? throw new ArgumentNullException(nameof(network));

    /// <summary>The platform's back key (Escape) is held in the frame being run.</summary>
    public bool BackKeyDown => _input().IsDown(Key.Escape);

    /// <summary>The platform's back key went down in the frame being run (a new press, not one still held).</summary>
    public bool BackKeyPressed => _input().KeysPressed.Contains(Key.Escape);

    /// <summary>Characters typed in the frame being run ('\b' is backspace).</summary>
    public IReadOnlyList<char> Typed => _input().Typed;

    /// <summary>Makes the package ready; any later call changes nothing.</summary>
    public void Initialize() => Initialized = true;

    /// <summary>
    /// Chooses the network for the loads that follow: empty is the house network; an http or https address is an ad
    /// server spoken to with <see cref="HttpAdNetwork"/>; anything else makes every load fail, saying why.
    /// </summary>
    public void SetUrlPrefix(string prefix)
    {
        prefix ??= "";
        if (prefix == _prefix)
        {
            return;
        }
        _prefix = prefix;
        _network = prefix.Length == 0 ? _house : HttpAdNetwork.ForPrefix(prefix, Options.HttpTimeout, Options.MaxAnswerBytes);
    }

    /// <summary>A new interstitial for the placement; creating it starts no load.</summary>
    public InterstitialAd CreateInterstitial(string placementId) => new(placementId ?? "");

    /// <summary>A new banner for the placement; attach it to the object whose picture it becomes.</summary>
    public BannerAd CreateBanner(string placementId) => new(placementId ?? "");

    /// <summary>From now on the ad's callbacks are delivered during the frame steps of <paramref name="target"/>.</summary>
    public void Attach(AdUnit ad, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(target);
        if (ad.Owner == target)
        {
            return;
        }
        ad.Owner = target;
        target.AddFrameStep(() => Deliver(ad, target));
    }

    /// <summary>Sets the callback of one kind (every kind but <see cref="AdEvent.FailedToLoad"/>).</summary>
    public void SetCallback(AdUnit ad, AdEvent kind, Action callback)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(callback);
        if (kind == AdEvent.FailedToLoad)
        {
            throw new ArgumentException("the failed-to-load callback takes the error text", nameof(callback));
        }
        ad.SetCallback(kind, callback);
    }

    /// <summary>Sets the failed-to-load callback, which receives the error text.</summary>
    public void SetCallback(AdUnit ad, AdEvent kind, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(callback);
        if (kind != AdEvent.FailedToLoad)
        {
            throw new ArgumentException($"the {kind} callback takes no argument", nameof(callback));
        }
        ad.SetCallback(kind, callback);
    }

    /// <summary>
    /// Requests a load and returns at once. The outcome arrives later as the loaded or the failed-to-load callback.
    /// A released ad, or one that is loading or loaded already, is left as it is.
    /// </summary>
    public void Load(AdUnit ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (ad.IsReleased || ad.IsLoading || ad.IsLoaded)
        {
            return;
        }
        ad.IsLoading = true;
        int number = ++ad.LoadNumber;
        var cancel = new CancellationTokenSource();
        ad.LoadCancel = cancel;
        var network = _network;
        var request = new AdRequest(ad.PlacementId, ad.Format);
        _ = Task.Run(() => Fetch(ad, network, request, number, cancel.Token));
    }

    /// <summary>Worker thread: asks the network, checks the card, queues the outcome. Never throws.</summary>
    private async Task Fetch(AdUnit ad, IAdNetwork network, AdRequest request, int number, CancellationToken cancel)
    {
        string? error;
        AdCard? card = null;
        try
        {
            if (!PlacementId.IsValid(request.PlacementId))
            {
                error = $"\"{AdCardCheck.Shorten(request.PlacementId)}\" is not a placement identifier (two {PlacementId.PartLength}-digit numbers joined by \"_\")";
            }
            else
            {
                var answer = await network.RequestAsync(request, cancel).ConfigureAwait(false);
                card = answer.Card;
                error = card is null ? answer.Error ?? "" : await AdCardCheck.ProblemAsync(card, Options.MaxAnswerBytes, Options.PictureDrawBudget, cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            error = $"the ad network failed: {e.GetType().Name}: {e.Message}";
        }
        ad.Post(error is null
            ? new QueuedAdEvent(AdEvent.Loaded, Card: card, Load: number)
            : new QueuedAdEvent(AdEvent.FailedToLoad, Error: OneLine(error), Load: number));
    }

    /// <summary>
    /// Shows a loaded interstitial full-screen over the scene; true when it is shown. A released ad, one not loaded,
    /// one shown before, a banner, or a show while another ad is open shows nothing and reports nothing.
    /// </summary>
    public bool Show(AdUnit ad)
    {
        if (ad is not InterstitialAd interstitial || ad.IsReleased || ad.Card is not { } card || interstitial.WasShown || Window.IsOpen)
        {
            return false;
        }
        interstitial.WasShown = true;
        Window.Open(interstitial, card);
        return true;
    }

    /// <summary>
    /// Frees the ad: a load in flight is cancelled and its outcome dropped, an open window is taken down (reporting
    /// window destroyed without closed), and the ad is never shown again. A second release changes nothing.
    /// </summary>
    public void Release(AdUnit ad)
    {
        if (ad is null || ad.IsReleased)
        {
            return;
        }
        ad.IsReleased = true;
        ad.IsLoading = false;
        ad.LoadNumber++;
        // cancelled, not disposed: the worker may still be reading its token
        ad.LoadCancel?.Cancel();
        ad.LoadCancel = null;
        ad.Card = null;
        if (ad is InterstitialAd && Window.Showing == ad)
        {
            Window.TakeDown();
        }
    }

    /// <summary>Main thread, frame step of <paramref name="target"/>: hands every queued event to its callback, one at a time.</summary>
    private void Deliver(AdUnit ad, SceneObject target)
    {
        if (ad.Owner != target)
        {
            return;
        }
        if (target.Scene.Ended)
        {
            ad.DropPending();
            return;
        }
        if (!CanBeSeen(target.Scene))
        {
            return; // its events wait, in order, until an ad over the scene would really be seen
        }
        // only what was queued before this step: a callback that queues more waits for the next frame
        for (int n = ad.Pending; n > 0 && ad.TryTake(out var e); n--)
        {
            if (!Accept(ad, e))
            {
                continue;
            }
            try
            {
                switch (ad.CallbackOf(e.Kind))
                {
                    case Action<string> failed:
                        failed(e.Error ?? "");
                        break;
                    case Action call:
                        call();
                        break;
                }
            }
            catch (Exception fault)
            {
                _diagnostics.HandlerFailed(target.Scene.Name, target.Name, $"ad callback {e.Kind}", fault);
            }
            if (target.Scene.Ended)
            {
                ad.DropPending();
                return;
            }
        }
    }

    /// <summary>
    /// The scene is on screen in full, nothing of the scene before it still showing; a scene that asks for it
    /// (<see cref="Scene.AdsWaitForRest"/>, a reward) has also come to rest. Until then nothing of its ads is reported.
    /// </summary>
    private static bool CanBeSeen(Scene scene) => scene.Stage >= (scene.AdsWaitForRest ? SceneStage.AtRest : SceneStage.InFull);

    /// <summary>Applies a load outcome to the ad; false when it belongs to a load that was cancelled.</summary>
    private static bool Accept(AdUnit ad, QueuedAdEvent e)
    {
        if (e.Kind is not (AdEvent.Loaded or AdEvent.FailedToLoad))
        {
            return true;
        }
        if (e.Load != ad.LoadNumber || ad.IsReleased)
        {
            return false;
        }
        ad.IsLoading = false;
        ad.LoadCancel?.Dispose();
        ad.LoadCancel = null;
        if (e.Kind == AdEvent.Loaded)
        {
            ad.Card = e.Card;
            if (ad is BannerAd && ad.Owner is { } slot)
            {
                slot.PictureData = e.Card!.Picture;
                slot.MarkDirty();
            }
        }
        return true;
    }

    /// <summary>An error text is one log line: control characters become spaces.</summary>
    private static string OneLine(string text) =>
        text.Any(char.IsControl) ? new string([.. text.Select(c => char.IsControl(c) ? ' ' : c)]) : text;
}
