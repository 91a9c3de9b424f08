/*
 * Opens the home scene headless and checks where its buttons lead: Play goes straight to the level
 * select, while Quit and Rate act only after a long hold and an answered gate. Outcomes are read
 * from the harness: the log, the opened addresses, the current scene, the trace in the error text
 * and the preference file. Most tests use the shipped scene; the last one runs on a copy built by
 * HomeWithButton and reads the saved progress back through ReadAll.
 */
using System.Text.Json.Nodes;
using ShadowMatch.Game;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>The real home scene, headless: the play button, and the grown-up controls behind a two-second hold and the grown-up gate.</summary>
public sealed class HomeScreenTests
{
    /// <summary>
    /// Gives the store something to lose, so a button that changed saved progress would show. The
    /// tests share this one dictionary and must only read it.
    /// </summary>
    private static readonly Dictionary<string, int> s_someProgress = new() { ["Level1"] = 1, ["Level2"] = 2 };

    /// <summary>
    /// The limit is bracketed by 1.9 and 2.1 seconds, leaving exactly 2 open. The 4 second row
    /// shows that a longer hold still asks.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.5, false)]
    [InlineData(1.9, false)]
    [InlineData(2.1, true)]
    [InlineData(4.0, true)]
    public void QuitNeedsATwoSecondHoldAndThenTheGate(double seconds, bool asks)
    {
        using var game = GameHarness.Start();

        game.Hold("Quit", seconds);

        Assert.Equal(asks, game.Engine.Gate.IsOpen);
        // Even after a full hold nothing has happened yet; the log line and the quit request come
        // only with the answer.
        Assert.Empty(game.Log.Lines);
        Assert.False(game.Engine.QuitRequested);
        if (asks)
        {
            game.AnswerGate();
            Assert.Equal([MainMenu.QuitLine], game.Log.Lines);
            Assert.True(game.Engine.QuitRequested);
        }
        Assert.Equal("Home", game.Scene.Name);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(2.1, true)]
    public void RateNeedsATwoSecondHoldAndTheGateAndOpensOnlyTheStorePage(double seconds, bool opens)
    {
        using var game = GameHarness.Start(prefs: s_someProgress, trace: true);
        string prefsFile = game.Folder.File("prefs.json");
        // Taken as raw bytes before the hold, so the last assert catches any rewrite that changes
        // the file, even one that keeps the same values.
        var before = File.ReadAllBytes(prefsFile);

        game.Hold("Rate", seconds);
        Assert.Empty(game.Urls.Opened);
        if (opens)
        {
            game.AnswerGate();
        }
        // A few more frames, so that a scene change set off by the button would have time to show.
        game.Run(3);

        Assert.Equal(opens ? [MainMenu.StorePageAddress] : Array.Empty<string>(), game.Urls.Opened);
        Assert.Equal("Home", game.Scene.Name);
        // The one load is the home scene at the start; a second line would mean that the button
        // had led somewhere.
        Assert.Single(game.Errors.ToString().Split('\n'), l => l.StartsWith("scene-loaded", StringComparison.Ordinal));
        Assert.Empty(game.Log.Lines);
        Assert.Equal(before, File.ReadAllBytes(prefsFile));
    }

    [Fact]
    public void TheGrownUpControlsStandInOneRowEvenlySpaced()
    {
        using var game = GameHarness.Start();
        var gated = game.Scene.Objects.Where(o => o.Button is { Gated: true }).OrderBy(o => o.Position.X).ToList();

        Assert.Equal(["Grown-ups", "Rate", "Quit"], gated.Select(o => o.Name));
        Assert.All(gated, o => Assert.Equal(gated[0].Position.Y, o.Position.Y));
        // Distances between neighbours: three controls give two gaps, and both must be exactly
        // equal.
        var gaps = gated.Zip(gated.Skip(1), (a, b) => b.Position.X - a.Position.X).ToList();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g));
    }

    [Fact]
    public void TheScanningRingRoundTheChildsChoicesKeepsOffTheTitle()
    {
        using var game = GameHarness.Start();
        var titles = game.Scene.Objects.Where(o => o.Name.StartsWith("Title", StringComparison.Ordinal)).ToList();
        // Gated and inactive buttons are left out, while the titles above are picked by name
        // alone, shown or not.
        var choices = game.Scene.Objects.Where(o => o.Button is { Gated: false } && o.Active).ToList();
        Assert.NotEmpty(titles);
        Assert.Contains(choices, o => o.Name == "Play");

        foreach (var choice in choices)
        {
            var ring = choice.Bounds.Inflate(ShadowMatch.Platform.Input.FocusNavigator.ScanRingMargin);
            Assert.All(titles, t => Assert.False(ring.Intersects(t.Bounds), $"the ring round {choice.Name} covers {t.Name}"));
        }
    }

    [Fact]
    public void PlayLeadsToTheLevelSelectScreen()
    {
        using var game = GameHarness.Start(trace: true);
        // Position is the scene's number in the load order, the same number the trace prints: 1
        // for LevelSelect.
        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);

        game.Click("Play");

        Assert.Equal(LevelCatalogue.LevelSelectScene, game.Scene.Position);
        Assert.Contains("scene-loaded 1 LevelSelect", game.Errors.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(game.Folder.File("prefs.json")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHomeScreenBehavesTheSameWithButtonSetOrUnset(bool set)
    {
        using var fixture = HomeWithButton(set);
        using var game = GameHarness.Start(fixture.Load(), "0", s_someProgress);
        // Makes sure that the two rows really differ before their behaviour is compared.
        Assert.Equal(set, game.Controller<MainMenu>().Button is not null);

        // Play has to come last, because it leaves the scene that holds the other two buttons.
        // Quit only raises a request, so the game can still be driven after it.
        game.HoldThroughGate("Rate");
        game.HoldThroughGate("Quit");
        game.Click("Play");

        Assert.Equal([MainMenu.StorePageAddress], game.Urls.Opened);
        Assert.Equal([MainMenu.QuitLine], game.Log.Lines);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(LevelCatalogue.LevelSelectScene, game.Scene.Position);
        Assert.Equal(s_someProgress, ReadAll(game.ReopenPrefs()));
    }

    /// <summary>The real home scene (and its art), with or without its MainMenu's Button field, before three empty scenes.</summary>
    private static SceneFixture HomeWithButton(bool set)
    {
        var fixture = new SceneFixture();
        string art = Path.Combine(GameLauncher.GameRoot, SceneCatalog.AssetsFolderName, "art");
        foreach (var file in Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            // The path relative to the art folder is kept, so files in subfolders land in the same
            // subfolders of the copy.
            string target = Path.Combine(fixture.Root, SceneCatalog.AssetsFolderName, "art", Path.GetRelativePath(art, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var home = JsonNode.Parse(File.ReadAllText(Path.Combine(GameLauncher.GameRoot, "menus", "scenes", "home.json")))!;
        var objects = home["objects"]!.AsArray();
        // Objects without controllers, or without this one, give null and are passed over. Single
        // then throws unless exactly one object carries the menu.
        var menu = objects.Select(o => o!["controllers"]?.AsArray().FirstOrDefault(c => (string?)c!["type"] == nameof(MainMenu))).Single(c => c is not null)!;
        // If the shipped scene had no Button field, both rows would test the same thing, so that
        // fails here.
        Assert.NotNull(menu["fields"]?["Button"]);
        if (!set)
        {
            menu.AsObject().Remove("fields");
        }
        // The order sets the scene numbers: LevelSelect must come second to match
        // LevelCatalogue.LevelSelectScene.
        return fixture.Add("Home", objects.ToJsonString()).Add("LevelSelect").Add("Paus").Add("Level1");
    }

    /// <summary>
    /// Takes over the store and disposes it once the dictionary is built. Levels without a key are
    /// left out, so a level newly written by the game would make the comparison fail.
    /// </summary>
    private static Dictionary<string, int> ReadAll(ShadowMatch.Platform.Storage.FilePreferenceStore prefs)
    {
        using (prefs)
        {
            return Enumerable.Range(1, LevelCatalogue.Count).Where(n => prefs.HasKey($"Level{n}")).ToDictionary(n => $"Level{n}", n => prefs.GetInt($"Level{n}"));
        }
    }
}
