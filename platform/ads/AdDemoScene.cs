using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// Base of the ad package's demonstration scenes. Its frame step ends the game while the back key is down; its one
/// handler, <see cref="OpenSettings"/>, opens the package's settings scene (<see cref="AdScenes.SettingsScene"/>, the
/// only writer of <see cref="UrlPrefixKey"/>).
/// </summary>
public abstract class AdDemoScene : Controller
{
    /// <summary>The preference text the ad scenes hand to the package as its URL prefix.</summary>
    public const string UrlPrefixKey = "URL_PREFIX";

    /// <summary>The ad package registered with the engine.</summary>
    protected AdPackage Ads => Context.Require<AdPackage>();

    public override void OnFrame()
    {
        if (Ads.BackKeyDown)
        {
            Context.Game.Quit();
        }
    }

    public void OpenSettings() => Context.Scenes.LoadScene(Ads.Options.Scenes.SettingsScene);

    /// <summary>The banner demonstration scene: where the ad scenes go on to, and the settings go back to.</summary>
    protected void OpenBanner() => Context.Scenes.LoadScene(Ads.Options.Scenes.BannerScene);
}
