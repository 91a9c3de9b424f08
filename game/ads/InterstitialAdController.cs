using ShadowMatch.Platform.Ads;

namespace ShadowMatch.Game.Ads;

/// <summary>
/// An ad scene: requests one interstitial for its placement as soon as the scene is set up, shows it the moment it
/// has loaded, logs what the ad package reports, and releases the ad when it is closed and again when the scene ends.
/// The two ad scene controllers are this, each with its own placement.
/// </summary>
public abstract class InterstitialAdController : AdDemoScene
{
    private readonly string _placementId;

    /// <summary>The one ad this controller requests; set by the set-up call and never cleared.</summary>
    public InterstitialAd? interstitialAd;

    /// <summary>Set by the loaded callback, cleared by <see cref="ShowInterstitial"/> when it shows the ad.</summary>
    public bool isLoaded;

    /// <summary>Set by the closed callback, cleared by the loaded callback, read by the window-destroyed callback.</summary>
    public bool didClose;

    private protected InterstitialAdController(string placementId) => _placementId = placementId;

    /// <summary>The placement this controller requests ads for.</summary>
    public string PlacementId => _placementId;

    public override void OnCreate()
    {
        Ads.Initialize();
        Ads.SetUrlPrefix(Context.Prefs.GetString(UrlPrefixKey, ""));
    }

    public override void OnSetUp()
    {
        var ads = Ads;
        interstitialAd = ads.CreateInterstitial(_placementId);
        ads.Attach(interstitialAd, Owner);
        ads.SetCallback(interstitialAd, AdEvent.Loaded, HandleLoaded);
        ads.SetCallback(interstitialAd, AdEvent.FailedToLoad, HandleFailedToLoad);
        ads.SetCallback(interstitialAd, AdEvent.Impression, HandleImpression);
        ads.SetCallback(interstitialAd, AdEvent.Clicked, HandleClicked);
        ads.SetCallback(interstitialAd, AdEvent.Closed, HandleClosed);
        ads.SetCallback(interstitialAd, AdEvent.WindowDestroyed, HandleWindowDestroyed);
        ads.Load(interstitialAd);
    }

    /// <summary>Nothing: the back key does not end the game in an ad scene.</summary>
    public override void OnFrame()
    {
    }

    public override void OnSceneEnd()
    {
        if (interstitialAd is not null)
        {
            Ads.Release(interstitialAd);
        }
    }

    public void ShowInterstitial()
    {
        if (isLoaded)
        {
            Ads.Show(interstitialAd!);
            isLoaded = false;
        }
    }

    /// <summary>A handler the ad scenes have always offered by name: the ad is requested at set-up already, so it does nothing; it stays so that scene data naming it still binds.</summary>
    public void LoadInterstitial()
    {
    }

    public void NextScene() => OpenBanner();

    private void HandleLoaded()
    {
        Ads.Show(interstitialAd!);
        Context.Log.Write(AdLines.Loaded);
        isLoaded = true;
        didClose = false;
    }

    private void HandleFailedToLoad(string error) => Context.Log.Write(AdLines.FailedToLoad + error);

    private void HandleImpression() => Context.Log.Write(AdLines.Impression);

    private void HandleClicked() => Context.Log.Write(AdLines.Clicked);

    private void HandleClosed()
    {
        Context.Log.Write(AdLines.DidClose);
        didClose = true;
        if (interstitialAd is not null)
        {
            Ads.Release(interstitialAd);
        }
    }

    private void HandleWindowDestroyed()
    {
        if (!didClose)
        {
            Context.Log.Write(AdLines.DestroyedWithoutClose);
            Context.Log.Write(AdLines.GameShouldResume);
        }
    }
}
