using ShadowMatch.Platform.Scenes;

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

    private BannerAd? _ad;

    public override void OnSetUp()
    {
        var ads = Ads;
        _ad = ads.CreateBanner(ads.Options.BannerPlacementId);
        ads.Attach(_ad, banner ?? Owner);
        ads.SetCallback(_ad, AdEvent.Loaded, () => Say("Banner loaded."));
        ads.SetCallback(_ad, AdEvent.FailedToLoad, (string error) => Say($"Banner failed to load: {error}"));
        ads.Load(_ad);
        Say(ads.UrlPrefix.Length == 0 ? "Loading a house banner..." : $"Loading a banner from {ads.UrlPrefix}");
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
