using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// Switch scanning through the real scene files, headless, stepping the frame clock: the order the ring takes on
/// each kind of screen, whole levels played with one switch and with two, the tremor filter, grown-up controls, an
/// ad showing over the scan.
/// </summary>
public sealed class SwitchScanTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>A point on no button and no figure of any level (the bottom edge of the background).</summary>
    private static readonly Vector2 Nowhere = new(960, 1070);

    private static Dictionary<string, int> Scanning(int stepMs = 1500, int switches = 1, int tremorMs = 300, Dictionary<string, int>? more = null)
    {
        var prefs = new Dictionary<string, int>
        {
            [SwitchScanning.OnKey] = 1,
            [SwitchScanning.SwitchesKey] = switches,
            [SwitchScanning.StepKey] = stepMs,
            [SwitchScanning.TremorKey] = tremorMs,
        };
        foreach (var (k, v) in more ?? [])
        {
            prefs[k] = v;
        }
        return prefs;
    }

    private static string? Ringed(GameHarness game) => game.Engine.Interaction.State.Focused?.Name;

    private static int Ticks(GameHarness game) => game.Backend.RecordedAudio.Played.Count(p => p.Clip.Name == "scan-tick");

    /// <summary>Steps frames until the ring is on <paramref name="name"/>; the seconds it took.</summary>
    private static double WaitForRing(GameHarness game, string name, double limit = 30)
    {
        double waited = 0;
        while (Ringed(game) != name)
        {
            Assert.True(waited < limit, $"the ring never reached {name} in {game.Scene.Name} (it is on {Ringed(game)})");
            game.Run(1);
            waited += Frame;
        }
        return waited;
    }

    /// <summary>The names the ring is on, in turn, over <paramref name="seconds"/> of frames, and when each came.</summary>
    private static List<(string? Name, double At)> Watch(GameHarness game, double seconds)
    {
        var seen = new List<(string?, double)> { (Ringed(game), 0) };
        for (int f = 1; f <= (int)Math.Round(seconds / Frame); f++)
        {
            game.Run(1);
            if (Ringed(game) != seen[^1].Item1)
            {
                seen.Add((Ringed(game), f * Frame));
            }
        }
        return seen;
    }

    private static void Press(GameHarness game, Key key)
    {
        game.Backend.Key(key);
        game.Backend.KeyUp(key);
        game.Run(0);
    }

    /// <summary>Half a second without a press, longer than the tremor filter.</summary>
    private static void Pause(GameHarness game)
    {
        game.Backend.Idle(30);
        game.Run(0);
    }

    private static void ClickAnywhere(GameHarness game)
    {
        game.Backend.PointerDown(Nowhere);
        game.Backend.PointerUp();
        game.Run(0);
    }

    public static TheoryData<string, Dictionary<string, int>, string[]> ScreensAndOrders() => new()
    {
        // the grown-up controls in the top right are never offered: the play button is the only choice
        { "Home", Scanning(), ["Play"] },
        // the back arrow, then the open cards row by row; locked cards (level 8: level 7 is not solved) are left out
        { "LevelSelect", Scanning(more: new() { ["Level1"] = 1, ["Level2"] = 2, ["Level8"] = 8 }), ["Back", "Level1", "Level2", "Level3", "Level9", "Back"] },
        // the back arrow, then the figures: Moon and Planet share the top row, Rocket sits below
        { "Level12", Scanning(), ["Back", "Moon", "Planet", "Rocket", "Back"] },
        // the win scene: home, then going on
        { "Paus", Scanning(stepMs: 800), ["Home", "Next", "Home", "Next"] },
    };

    [Theory]
    [MemberData(nameof(ScreensAndOrders))]
    public void TheRingStepsByItselfThroughTheScreensChoicesInReadingOrderWithATickEachStep(string scene, Dictionary<string, int> prefs, string[] order)
    {
        using var game = GameHarness.Start(scene, prefs);
        double step = prefs[SwitchScanning.StepKey] / 1000.0;

        // on the first choice from the first frame drawn
        game.Run(1);
        Assert.True(game.Engine.Interaction.State.Scanning);
        var seen = Watch(game, (order.Length * step) + 0.5);

        Assert.Equal(order, seen.Take(order.Length).Select(s => s.Name));
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.InRange(seen[i].At - seen[i - 1].At, step - Frame, step + Frame);
        }
        Assert.Equal(seen.Count - 1, Ticks(game));
        Assert.Equal(scene, game.Scene.Name);
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void ALiftedFigureIsOfferedEveryShadowInReadingOrderDecoysIncludedAndLastItself()
    {
        using var game = GameHarness.Start("Level12", Scanning());
        WaitForRing(game, "Moon");
        Press(game, Key.Space);

        // at once on the first place, then on round
        Assert.Equal("MoonShadow", Ringed(game));
        Assert.Same(game.Object("Moon"), game.Engine.Interaction.Lifted);
        var seen = Watch(game, (5 * 1.5) + 0.5);
        Assert.Equal(["MoonShadow", "UfoDecoy", "RocketShadow", "PlanetShadow", "Moon", "MoonShadow"], seen.Select(s => s.Name));

        // it stays lifted however long the scan takes (no put-down after ten seconds alone)
        Watch(game, 12);
        Assert.Same(game.Object("Moon"), game.Engine.Interaction.Lifted);
    }

    [Fact]
    public void TheWholeGameFromHomeToASolvedLevelIsPlayedWithSpaceAlone()
    {
        using var game = GameHarness.Start("Home", Scanning(stepMs: 800), trace: true);

        WaitForRing(game, "Play");
        Press(game, Key.Space);
        Assert.Equal("LevelSelect", game.Scene.Name);

        game.Run(1);
        Assert.Equal("Back", Ringed(game)); // the scan starts again at the first choice of each new scene
        WaitForRing(game, "Level1");
        Press(game, Key.Space);
        Assert.Equal("Level1", game.Scene.Name);

        WaitForRing(game, "Star");
        Press(game, Key.Space);
        Assert.Equal("StarShadow", Ringed(game));
        Pause(game);
        Press(game, Key.Space);
        game.Run(1);

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(["YOU WIN"], game.Log.Lines);
        Assert.Equal(1, game.ReopenPrefs().GetInt("Level1"));
        // the figure was moved as a tap moves it: one drag call onto the shadow, then the release
        Assert.Equal(["handler Maneger.DragZubo1 Star", "handler Maneger.DropZubo1 Star"],
            game.Errors.ToString().Split('\n').Where(l => l.StartsWith("handler Maneger.", StringComparison.Ordinal)));
        Assert.Single(game.Backend.RecordedAudio.Played, p => p.Clip.Name.StartsWith("chime-", StringComparison.Ordinal));
        game.RunThroughHold(4); // the solved level stays on screen a moment; then the scan starts on the win scene
        Assert.Equal("Home", Ringed(game));
    }

    [Fact]
    public void APressBegunWhileTheSolvedLevelIsStillShownIsNotTakenByTheScanOfTheNextScene()
    {
        // no tremor filter: the press would count at once
        using var game = GameHarness.Start("Level1", Scanning(stepMs: 800, tremorMs: 0));
        WaitForRing(game, "Star");
        Press(game, Key.Space);
        Pause(game);
        Press(game, Key.Space);
        Assert.NotNull(game.Engine.Transition.Holding); // solved: the level stays on screen a moment

        // the child presses on and keeps the switch down until the win scene shows, its ring on its first choice
        game.Backend.PointerDown(Nowhere);
        game.RunThroughHold(4);
        Assert.Equal(("Paus", "Home"), (game.Scene.Name, Ringed(game)));

        // letting go is no press either; only the next press takes what is ringed
        game.Backend.PointerUp();
        Pause(game);
        Assert.Equal("Paus", game.Scene.Name);
        ClickAnywhere(game);
        game.Run(1);
        Assert.Equal("Home", game.Scene.Name);
    }

    [Fact]
    public void ALevelWithADecoyIsSolvedWithClicksAnywhereAndMissesGoHome()
    {
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 800));
        var level = game.Controller<FigureLevel>();
        var rocketStart = game.Object("Rocket").Position;

        // onto the decoy: it goes back home, nothing is placed, and the ring starts again at the first choice
        WaitForRing(game, "Rocket");
        ClickAnywhere(game);
        WaitForRing(game, "UfoDecoy");
        ClickAnywhere(game);
        Assert.Equal(rocketStart, game.Object("Rocket").Position);
        Assert.Null(game.Engine.Interaction.Lifted);
        Assert.Equal("Back", Ringed(game));

        // put back: the last place offered is the figure itself
        WaitForRing(game, "Rocket");
        ClickAnywhere(game);
        WaitForRing(game, "Rocket", limit: 5);
        Assert.Same(game.Object("Rocket"), game.Engine.Interaction.Lifted);
        ClickAnywhere(game);
        Assert.Equal(rocketStart, game.Object("Rocket").Position);
        Assert.Null(game.Engine.Interaction.Lifted);

        foreach (var (figure, n) in new[] { ("Rocket", 1), ("Moon", 2), ("Planet", 3) })
        {
            WaitForRing(game, figure);
            ClickAnywhere(game);
            Pause(game);
            WaitForRing(game, figure + "Shadow");
            ClickAnywhere(game);
            Assert.True(level.IsPlaced(n), figure);
        }
        game.Run(2);

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(12, game.ReopenPrefs().GetInt("Level12"));
        Assert.Equal(3, game.Backend.RecordedAudio.Played.Count(p => p.Clip.Name.StartsWith("chime-", StringComparison.Ordinal)));
    }

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelCatalogue.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelIsSolvedWithOneSwitch(int level)
    {
        using var game = GameHarness.Start(LevelCatalogue.ScenePositionOf(level).ToString(System.Globalization.CultureInfo.InvariantCulture), Scanning(stepMs: 800));
        var controller = game.Controller<FigureLevel>();
        foreach (int k in controller.Rules.Counted)
        {
            var figure = (ShadowMatch.Platform.Scenes.SceneObject)controller.GetType().GetProperty($"zubo{k}")!.GetValue(controller)!;
            var silhouette = (ShadowMatch.Platform.Scenes.SceneObject)controller.GetType().GetProperty($"zubo{k}Black")!.GetValue(controller)!;
            WaitForRing(game, figure.Name);
            Press(game, Key.Space);
            Pause(game);
            WaitForRing(game, silhouette.Name);
            Press(game, Key.Space);
        }
        game.Run(2);

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(level, game.ReopenPrefs().GetInt(ProgressRecord.KeyOf(level)));
        Assert.Equal("", game.Errors.ToString());
    }

    // frames between one press and the next: 12 frames are 0.2 s
    [Theory]
    [InlineData(300, new[] { 12 }, 1)]
    [InlineData(300, new[] { 24 }, 2)]
    // a tremor of presses each closer than the filter to the last is one press, however long it lasts
    [InlineData(300, new[] { 12, 12, 12 }, 1)]
    [InlineData(300, new[] { 30, 12, 30 }, 3)]
    [InlineData(100, new[] { 12 }, 2)]
    public void PressesCloserTogetherThanTheTremorFilterCountOnce(int tremorMs, int[] gaps, int steps)
    {
        // two switches: each counted press of Space moves the ring one step (Back, Home, Star, Back, ...)
        using var game = GameHarness.Start("Level1", Scanning(switches: 2, tremorMs: tremorMs));
        string[] order = ["Back", "Home", "Star"];
        game.Run(1);

        game.Backend.Key(Key.Space);
        foreach (int gap in gaps)
        {
            game.Backend.KeyUp(Key.Space);
            game.Backend.Idle(gap - 2);
            game.Backend.Key(Key.Space);
        }
        game.Backend.KeyUp(Key.Space);
        game.Run(1);

        Assert.Equal(order[steps % order.Length], Ringed(game));
    }

    [Fact]
    public void ALongPressIsOnePress()
    {
        using var game = GameHarness.Start("Level1", Scanning(stepMs: 4000));
        WaitForRing(game, "Star");

        // the mouse held for three seconds lifts the figure once; it is not carried off to the shadow
        game.Backend.PointerDown(Nowhere);
        game.Backend.Idle(180);
        game.Backend.PointerUp();
        game.Run(1);
        Assert.Same(game.Object("Star"), game.Engine.Interaction.Lifted);
        Assert.Equal("StarShadow", Ringed(game));

        // so is Space held for three seconds: the figure goes onto its shadow, and that is all
        KeyScript.Queue(game.Backend, "Space~180");
        game.Run(1);
        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal("Home", Ringed(game));
    }

    [Fact]
    public void WithOneSwitchGrownUpControlsAreNeverRingedAndAGrownUpCanStillHoldThemAndAnswerTheGate()
    {
        using var game = GameHarness.Start("Home", Scanning(stepMs: 800));
        game.Run(1);
        var seen = Watch(game, 10);
        Assert.Equal(["Play"], seen.Select(s => s.Name).Distinct());

        // a press on the cog is the cog's, not a switch press: too short, it does nothing at all
        var cog = game.Object("Grown-ups").Position;
        game.Backend.PointerDown(new Vector2(cog.X, cog.Y));
        game.Backend.Idle(60);
        game.Backend.PointerUp();
        game.Run(1);
        Assert.Equal("Home", game.Scene.Name);

        // held for its two seconds it opens the grown-up gate, whose keys the ring steps over; taps on its keys
        // are the keys' own, and answered it opens the corner, where scanning leaves the grown-up alone
        game.Backend.PointerDown(new Vector2(cog.X, cog.Y));
        game.Backend.Idle(130);
        game.Backend.PointerUp();
        game.Run(1);
        Assert.Equal("Home", game.Scene.Name);
        Assert.True(game.Engine.Gate.IsOpen);
        Watch(game, 3);
        Assert.Same(game.Engine.Gate.Layer, game.Engine.Interaction.State.Focused?.Scene);
        game.AnswerGate();
        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
        Watch(game, 5);
        Assert.False(game.Engine.Interaction.State.Scanning);
        Assert.Null(Ringed(game));
        game.Click("Back");
        Assert.Equal("Home", game.Scene.Name);
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void WithTwoSwitchesOneStepsTheOtherChoosesAndNothingStepsByItself()
    {
        using var game = GameHarness.Start("Level1", Scanning(switches: 2));
        Watch(game, 10);
        Assert.Equal("Back", Ringed(game));
        Assert.Equal(0, Ticks(game));

        // Space steps, with a tick; another mouse button steps too
        Press(game, Key.Space);
        Assert.Equal("Home", Ringed(game));
        game.Backend.Idle(30);
        game.Backend.Enqueue(i => i.OtherButtonPressed = true);
        game.Run(1);
        Assert.Equal("Star", Ringed(game));
        Assert.Equal(2, Ticks(game));

        // Enter chooses: lifted, the ring on the shadow; two steps put it back round to the shadow, then a click chooses
        game.Backend.Idle(30);
        Press(game, Key.Enter);
        Assert.Equal("StarShadow", Ringed(game));
        game.Backend.Idle(30);
        Press(game, Key.Space);
        Assert.Equal("Star", Ringed(game));
        game.Backend.Idle(30);
        Press(game, Key.Space);
        Assert.Equal("StarShadow", Ringed(game));
        Watch(game, 10);
        Assert.Equal("StarShadow", Ringed(game));
        ClickAnywhere(game);
        game.Run(1);

        Assert.Equal("Paus", game.Scene.Name);
    }

    [Fact]
    public void WhileAnAdShowsTheRingStandsStillOnItsCloseButtonAndStartsAgainWhenItCloses()
    {
        using var scenes = AdTestSetup.AdScene("InterstitialAdScene");
        using var game = GameHarness.Start(scenes.Load(), "Start", Scanning(stepMs: 800), ads: AdTestSetup.Options());
        game.Engine.LoadScene("Ad");
        game.RunUntil(() => game.Ads().Window.IsOpen, "the ad");
        game.Run(2);
        var close = game.Ads().Window.CloseObject;

        int ticks = Ticks(game);
        var seen = Watch(game, 5);
        Assert.Equal([(close.Name, 0.0)], seen);
        Assert.Equal(ticks, Ticks(game));

        // a quick press on the card is the grown-up gate's and does nothing; a switch press closes the ad
        game.Press(game.Ads().Window.CardObject);
        Assert.True(game.Ads().Window.IsOpen);
        game.Backend.Idle(30);
        Press(game, Key.Space);
        Assert.False(game.Ads().Window.IsOpen);
        game.Run(1);
        Assert.Equal("Show", Ringed(game));
        Assert.Equal(["Show", "Next"], Watch(game, 1).Select(s => s.Name));
        Assert.Empty(game.Urls.Opened);
    }
}
