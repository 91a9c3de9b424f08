using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Ads;

/// <summary>How the ad package is set up by the game that registers it.</summary>
public sealed class AdPackageOptions
{
    /// <summary>Folder of the house cards: <see cref="HouseNetwork.ListFileName"/> and the SVG pictures it names.</summary>
    public required string HouseCardsFolder { get; init; }

    /// <summary>The placement of the banner in the package's own banner demonstration scene.</summary>
    public required string BannerPlacementId { get; init; }

    /// <summary>Where the package's scenes lead, by the game's names for its scenes.</summary>
    public required AdScenes Scenes { get; init; }

    /// <summary>The network used while the URL prefix is empty; null for the house cards of <see cref="HouseCardsFolder"/>.</summary>
    public IAdNetwork? DefaultNetwork { get; init; }

    /// <summary>
    /// The game's data folder, where the package keeps its own small files (the house network's cap, so that it holds
    /// across restarts); null keeps them in memory for the run only.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// Where the files of the data folder tell their troubles, shared with the game's own files there so that one
    /// trouble of the folder is one line; null: the package's own lines go to the engine's diagnostics.
    /// </summary>
    public StorageReport? DataFolderReport { get; init; }

    /// <summary>The house network serves at most one interstitial in this time (across restarts, with a <see cref="DataFolder"/>).</summary>
    public TimeSpan HouseInterstitialInterval { get; init; } = TimeSpan.FromMinutes(3);

    /// <summary>An ad server must have answered completely within this time.</summary>
    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>Largest answer accepted from an ad server, in bytes.</summary>
    public int MaxAnswerBytes { get; init; } = 256 * 1024;

    /// <summary>A served picture must draw once within this time (off the frame thread), or its load fails.</summary>
    public TimeSpan PictureDrawBudget { get; init; } = TimeSpan.FromMilliseconds(SvgPictureCheck.DrawBudgetMilliseconds);

    /// <summary>The clock of the frequency cap; tests pass a fake one.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
