using ShadowMatch.Game.Ads;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Game;

/// <summary>Platform packages the game's controllers use, registered with every engine (the window and the tests alike).</summary>
public static class GamePackages
{
    /// <summary>The house cards, inside the assets folder.</summary>
    public const string HouseCardsFolder = "art/ads/house";

    /// <summary>The game's scenes the ad package's own scenes lead to.</summary>
    public static AdScenes AdScenes { get; } = new(LevelCatalogue.HomeScene, LevelCatalogue.AdViewScene, LevelCatalogue.AdSettingsScene);

    /// <param name="dataFolder">The game's data folder, for the ad package's own files; used when <paramref name="ads"/> is null.</param>
    /// <param name="storage">Where the files of the data folder tell their troubles; used when <paramref name="ads"/> is null.</param>
    internal static void Register(GameEngine engine, AdPackageOptions? ads = null, string? dataFolder = null, StorageReport? storage = null)
    {
        var package = new AdPackage(ads ?? AdOptions(engine, dataFolder, storage), engine.Diagnostics, engine, () => engine.CurrentInput);
        engine.AddOverlay(package.Window);
        engine.Services.Add(package);
    }

    /// <summary>
    /// The ad package's settings for this game: its house cards, the banner placement, and the data folder where the
    /// house network keeps its cap across restarts (null: for the run only).
    /// </summary>
    public static AdPackageOptions AdOptions(GameEngine engine, string? dataFolder = null, StorageReport? storage = null) => new()
    {
        HouseCardsFolder = Path.Combine(engine.Catalog.Assets.Root, HouseCardsFolder),
        BannerPlacementId = AdPlacements.Banner,
        Scenes = AdScenes,
        DataFolder = dataFolder,
        DataFolderReport = storage,
    };
}
