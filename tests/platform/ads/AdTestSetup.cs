using ShadowMatch.Game;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>Ad package settings and a small scene list for ad tests: an empty start scene, the ad scene, "AdViewScene".</summary>
public static class AdTestSetup
{
    public static readonly string HouseCards = Path.Combine(GameLauncher.GameRoot, SceneCatalog.AssetsFolderName, GamePackages.HouseCardsFolder);

    public static AdPackageOptions Options(TimeProvider? clock = null, TimeSpan? timeout = null, int maxAnswerBytes = 64 * 1024,
        string? dataFolder = null, TimeSpan? pictureDrawBudget = null) => new()
        {
            PictureDrawBudget = pictureDrawBudget ?? TimeSpan.FromMilliseconds(SvgPictureCheck.DrawBudgetMilliseconds),
            HouseCardsFolder = HouseCards,
            DataFolder = dataFolder,
            BannerPlacementId = "418305926174033_700000000000103",
            Scenes = GamePackages.AdScenes,
            Clock = clock ?? new ManualClock(),
            HttpTimeout = timeout ?? TimeSpan.FromSeconds(30),
            MaxAnswerBytes = maxAnswerBytes,
        };

    /// <summary>
    /// "Start" (empty), "Ad" (the controller on "AdHost", a "Show" button bound to ShowInterstitial and a "Next" button
    /// bound to NextScene) and an empty "AdViewScene".
    /// </summary>
    public static SceneFixture AdScene(string controller) => new SceneFixture()
        .Add("Start")
        .Add("Ad", $$"""
            [
              { "name": "AdHost", "position": [0, 0, 0], "size": [0, 0], "controllers": [ { "type": "{{controller}}" } ] },
              { "name": "Show", "position": [200, 1000, 0], "size": [200, 100], "button": { "interactable": true }, "onClick": ["{{controller}}.ShowInterstitial"] },
              { "name": "Next", "position": [1700, 1000, 0], "size": [200, 100], "button": { "interactable": true }, "onClick": ["{{controller}}.NextScene"] }
            ]
            """)
        .Add("AdViewScene");

    public static AdPackage Ads(this GameHarness game) => game.Engine.Context.Require<AdPackage>();

    /// <summary>Runs frames until <paramref name="done"/> holds; gives up (failing) after a generous bound.</summary>
    public static void RunUntil(this GameHarness game, Func<bool> done, string what)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < giveUp, $"gave up waiting for {what}; log: {string.Join(" | ", game.Log.Lines)}; errors: {game.Errors}");
            game.Run(1);
            Thread.Sleep(2);
        }
    }
}
