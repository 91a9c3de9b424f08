using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// The banner demonstration scene (<see cref="AdScenes.BannerScene"/>): one banner of the package's demonstration
/// placement, drawn in the <see cref="banner"/> object once loaded; <see cref="status"/> tells a grown-up what happened.
/// <see cref="Home"/> goes back to the game's first scene (<see cref="AdScenes.HomePosition"/>).
/// </summary>
public sealed class AdBannerDemo : AdDemoScene
{
    public SceneObject? banner;
    public SceneObject? status;

    private static readonly Phrase s_loaded = new("banner/loaded", "Banner loaded.");
    private static readonly Phrase s_failed = new("banner/failed", "Banner failed to load: {0}");
    private static readonly Phrase s_loadingHouse = new("banner/loading house banner", "Loading a house banner...");
    private static readonly Phrase s_loadingFrom = new("banner/loading from", "Loading a banner from {0}");

    private BannerAd? _ad;

    public override void OnSetUp()
    {
        var ads = Ads;
        _ad = ads.CreateBanner(ads.Options.BannerPlacementId);
        ads.Attach(_ad, banner ?? Owner);
        ads.SetCallback(_ad, AdEvent.Loaded, () => Say(s_loaded));
        ads.SetCallback(_ad, AdEvent.FailedToLoad, (string error) => Say(s_failed.Format(error)));
        ads.Load(_ad);
        Say(ads.UrlPrefix.Length == 0 ? s_loadingHouse : s_loadingFrom.Format(ads.UrlPrefix));
    }

    public override void OnSceneEnd() => Ads.Release(_ad!);

    public void Home() => Context.Scenes.LoadScene(Ads.Options.Scenes.HomePosition);

    private void Say(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }
}
