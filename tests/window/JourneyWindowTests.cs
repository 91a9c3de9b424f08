using System.Numerics;
using System.Text.Json;
using ShadowMatch.Game.Ads;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// A child's way through the built game in a real window under Xvfb, driven by xdotool. What a press did is read
/// from the trace: the scene-loaded line that follows it, so a press that did nothing is seen by the next press's
/// line coming first.
/// </summary>
public sealed class JourneyWindowTests
{
    [Fact]
    public void HomePlayLevelOneSolvedThenNextGoesStraightOnToLevelTwo()
    {
        using var game = WindowSession.Start();
        game.WaitForDrawn("Home");
        CloseTheHouseAd(game);

        game.ClickCanvas(At("Home", "Play"));
        WaitForLoads(game, "scene-loaded 0 Home", "scene-loaded 1 LevelSelect");
        WaitForDrawnCount(game, "LevelSelect", 1);

        // level 2 is locked: its press loads nothing, so level 1's press is the next load
        game.ClickCanvas(At("LevelSelect", "Level2"));
        game.ClickCanvas(At("LevelSelect", "Level1"));
        WaitForLoads(game, "scene-loaded 0 Home", "scene-loaded 1 LevelSelect", "scene-loaded 3 Level1");
        WaitForDrawnCount(game, "Level1", 1);

        var (figure, shadow) = FigureOne("Level1");
        game.DragCanvas(figure, shadow);
        game.WaitForStdout("YOU WIN");
        WaitForDrawnCount(game, "Paus", 1);
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());

        // the win scene's next button goes straight on to the level just opened
        game.ClickCanvas(At("Paus", "Next"));

        WaitForLoads(game, "scene-loaded 0 Home", "scene-loaded 1 LevelSelect", "scene-loaded 3 Level1",
            "scene-loaded 2 Paus", "scene-loaded 4 Level2");
        WaitForDrawnCount(game, "Level2", 1);
    }

    // in time, as the window shows it: the solved level is held, the win scene is drawn, then heard, and its ad
    // comes only once the celebration has come to rest, seconds later
    [Fact]
    public void TheWinSceneIsDrawnBeforeItIsHeardAndItsAdComesOnlyOnceTheCelebrationHasComeToRest()
    {
        using var game = WindowSession.Start("--scene", "3");
        game.WaitForDrawn("Level1");
        var (figure, shadow) = FigureOne("Level1");
        game.DragCanvas(figure, shadow);
        game.WaitForStdout(AdLines.Impression);

        var loaded = game.ArrivalOf("err: scene-loaded 2 Paus");
        var drawn = game.ArrivalOf("err: scene-drawn 2 Paus");
        var heard = game.ArrivalOf("err: scene-sound 2 Paus win");
        var ad = game.ArrivalOf("out: " + AdLines.Loaded);
        string times = $"loaded {loaded}, drawn {drawn}, heard {heard}, ad {ad}\n{game.Transcript()}";
        Assert.True(loaded < drawn && drawn <= heard, times);
        string[] paus = [.. game.Stderr.Where(l => l.EndsWith(" 2 Paus", StringComparison.Ordinal) || l.StartsWith("scene-sound 2 Paus", StringComparison.Ordinal))];
        Assert.Equal(["scene-loaded 2 Paus", "scene-drawn 2 Paus", "scene-sound 2 Paus win", "motion-still 2 Paus"], paus);
        // the hold and half the fade lie between the load and the first drawn frame; the celebration's seconds before the ad
        var motion = GameHarness.GameCatalog.Motion;
        Assert.True(drawn - loaded >= TimeSpan.FromSeconds(motion.HoldAfterSettleSeconds + (motion.FadeSeconds / 2) - 0.05), times);
        Assert.True(ad - drawn >= TimeSpan.FromSeconds(2.5), times);
        TestContext.Current.TestOutputHelper?.WriteLine(times);
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void AnInstantClickOnPlayOpensTheLevelSelectScreen(string backend)
    {
        using var game = WindowSession.Start(WindowSession.On(backend));
        game.WaitForDrawn("Home");
        CloseTheHouseAd(game);

        game.InstantClickCanvas(At("Home", "Play"));

        WaitForLoads(game, "scene-loaded 0 Home", "scene-loaded 1 LevelSelect");
        WaitForDrawnCount(game, "LevelSelect", 1);
    }

    [Theory]
    [InlineData("Level5=5", 5, 6)]
    [InlineData("Level1=1;Level2=2;Level3=3", 5, 4)]
    [InlineData("Level4=7", 5, 1)]
    public void ALaterStartShowsTheLocksOfTheStoredProgress(string stored, int locked, int open)
    {
        var prefs = stored.Split(';').Select(e => e.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        using var game = WindowSession.Start(["--scene", "1"], prefs);
        WaitForDrawnCount(game, "LevelSelect", 1);

        game.ClickCanvas(At("LevelSelect", $"Level{locked}"));
        game.ClickCanvas(At("LevelSelect", $"Level{open}"));

        WaitForLoads(game, "scene-loaded 1 LevelSelect", $"scene-loaded {open + 2} Level{open}");
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void ATapOnQuitDoesNothingAndATwoSecondHoldAndTheAnsweredGateEndTheGameWithStatus0(string backend)
    {
        using var game = WindowSession.Start(WindowSession.On(backend));
        game.WaitForDrawn("Home");
        CloseTheHouseAd(game);

        // a tap: the game goes on, and the play button still leads on
        game.ClickCanvas(At("Home", "Quit"));
        game.ClickCanvas(At("Home", "Play"));
        WaitForLoads(game, "scene-loaded 0 Home", "scene-loaded 1 LevelSelect");
        WaitForDrawnCount(game, "LevelSelect", 1);
        game.ClickCanvas(At("LevelSelect", "Back"));
        WaitForDrawnCount(game, "Home", 2);

        game.MoveCanvas(At("Home", "Quit"));
        game.Display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(3));
        game.Display.Run("xdotool", "mouseup", "1");
        game.AnswerGate();

        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.Stdout, l => l == MainMenu.QuitLine);
        Assert.Equal(MainMenu.QuitLine, game.Stdout[^1]);
    }

    /// <summary>The home scene opens with a house interstitial: wait until it is fully shown, then close it.</summary>
    private static void CloseTheHouseAd(WindowSession game)
    {
        game.WaitForStdout(AdLines.Impression);
        game.ClickCanvas(AdWindow.CloseArea.Centre);
        game.WaitForStdout(AdLines.DidClose);
    }

    /// <summary>Waits until the scene-loaded lines so far are exactly <paramref name="loads"/> (failing at once on any other).</summary>
    private static void WaitForLoads(WindowSession game, params string[] loads)
    {
        string[] seen = [];
        game.WaitUntil(() =>
        {
            seen = [.. game.Stderr.Where(l => l.StartsWith("scene-loaded ", StringComparison.Ordinal))];
            Assert.Equal(loads.Take(seen.Length), seen);
            return seen.Length >= loads.Length;
        }, $"the scene loads {string.Join(", ", loads)}");
        Assert.Equal(loads, seen);
    }

    /// <summary>Waits until the window has drawn the scene <paramref name="count"/> times in all (once per visit).</summary>
    private static void WaitForDrawnCount(WindowSession game, string scene, int count) =>
        game.WaitUntil(() => game.Stderr.Count(l => l.StartsWith("scene-drawn ", StringComparison.Ordinal) && l.EndsWith(" " + scene, StringComparison.Ordinal)) >= count,
            $"scene {scene} drawn {count} times");

    /// <summary>The centre of an object of a scene file the game ships, in canvas units.</summary>
    private static Vector2 At(string sceneName, string objectName)
    {
        var p = Objects(sceneName).First(o => o.GetProperty("name").GetString() == objectName).GetProperty("position");
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }

    /// <summary>Where figure 1 of a level and its silhouette stand, by the level controller's fields.</summary>
    private static (Vector2 Figure, Vector2 Shadow) FigureOne(string sceneName)
    {
        var fields = Objects(sceneName)
            .SelectMany(o => o.TryGetProperty("controllers", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Select(c => c.TryGetProperty("fields", out var f) ? f : default)
            .First(f => f.ValueKind == JsonValueKind.Object && f.TryGetProperty("zubo1", out _));
        return (At(sceneName, fields.GetProperty("zubo1").GetString()!), At(sceneName, fields.GetProperty("zubo1Black").GetString()!));
    }

    private static List<JsonElement> Objects(string sceneName)
    {
        string root = Path.GetDirectoryName(GameProcess.GameDll)!;
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes.json")));
        string file = list.RootElement.GetProperty("scenes").EnumerateArray()
            .First(s => s.GetProperty("name").GetString() == sceneName).GetProperty("file").GetString()!;
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, file)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return [.. scene.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.Clone())];
    }
}
