using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Runtime;

namespace ShadowMatch.Game;

/// <summary>Platform packages the game's controllers use, registered with every engine (the window and the tests alike).</summary>
public static class GamePackages
{
    /// <summary>The house cards, inside the assets folder.</summary>
    public const string HouseCardsFolder = "art/ads/house";

    internal static void Register(GameEngine engine, AdPackageOptions? ads = null)
    {
        var package = new AdPackage(ads ?? AdOptions(engine), engine.Diagnostics, engine, () => engine.CurrentInput);
        engine.AddOverlay(package.Window);
        engine.Services.Add(package);
    }

    /// <summary>The ad package's settings for this game: its house cards and the banner placement.</summary>
    public static AdPackageOptions AdOptions(GameEngine engine) => new()
    {
        HouseCardsFolder = Path.Combine(engine.Catalog.Assets.Root, HouseCardsFolder),
        BannerPlacementId = AdPlacements.Banner,
    };
}
