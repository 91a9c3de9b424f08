using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// The grown-up gate, played headless through the real engine: a scene whose gated control opens the store page
/// (a tap opens the gate, hold 0, so thousands of attempts stay quick), and the real home screen.
/// </summary>
public sealed class GrownUpGateTests : IDisposable
{
    private readonly SceneFixture _fixture = new SceneFixture().Add("Gated", """
        [
          { "name": "Out", "position": [1700, 900, 0], "size": [200, 200],
            "button": { "interactable": true, "gate": true, "hold": 0 }, "onClick": ["MainMenu.Rate"] },
          { "name": "Menu", "position": [0, 0, 0], "size": [0, 0], "controllers": [ { "type": "MainMenu" } ] }
        ]
        """, """{ "click": "sounds/tap.tone.json" }""");

    public void Dispose() => _fixture.Dispose();

    private GameHarness Start(int seed = 1) => GameHarness.Start(_fixture.Load(), "Gated", seed: seed);

    [Fact]
    public void TenThousandRandomAttemptsPassAtMostOnceInAThousand()
    {
        using var game = Start(seed: 7);
        var gate = game.Engine.Gate;
        var rng = new Random(2026);
        int attempts = 10_000, wrongs = 0;

        for (int a = 0; a < attempts; a++)
        {
            if (gate.Locked)
            {
                game.Engine.Frame(GrownUpGate.LockSeconds + 1); // the minute goes by in one long frame
                game.Run(1);
            }
            game.Click("Out");
            Assert.True(gate.IsOpen && !gate.Locked);
            int opened = game.Urls.Opened.Count;
            while (gate.IsOpen)
            {
                game.Press(GrownUpGate.KeyArea(rng.Next(9)).Centre);
            }
            if (game.Urls.Opened.Count == opened)
            {
                wrongs++;
            }
        }

        int passed = game.Urls.Opened.Count;
        Assert.Equal(attempts, passed + wrongs);
        Assert.True(passed <= attempts / 1000, $"{passed} of {attempts} random attempts got through");
        Assert.All(game.Urls.Opened, u => Assert.Equal(MainMenu.StorePageAddress, u));
    }

    [Fact]
    public void TheRightNumeralsInOrderRunTheHandlerOnceAndTheNextPressAsksAgainAnew()
    {
        using var game = Start();
        var gate = game.Engine.Gate;

        game.Click("Out");
        Assert.True(gate.IsOpen);
        Assert.Empty(game.Urls.Opened);
        var first = (gate.Asked.ToArray(), Enumerable.Range(0, 9).Select(gate.NumeralAt).ToArray());
        Assert.Equal(GrownUpGate.AskedCount, first.Item1.Distinct().Count());
        Assert.Equal(Enumerable.Range(1, 9), first.Item2.Order());
        Assert.Equal(GrownUpGate.AskWords.Format(string.Join(GrownUpGate.Between, first.Item1)), gate.Layer.Find("GateLine")!.Text);

        game.AnswerGate();
        Assert.False(gate.IsOpen);
        Assert.Equal([MainMenu.StorePageAddress], game.Urls.Opened);

        // passing once leaves nothing open: the next press asks again, something else, and opens nothing by itself
        game.Click("Out");
        Assert.True(gate.IsOpen);
        Assert.NotEqual(first.Item1, gate.Asked.ToArray());
        game.Run(30);
        Assert.Single(game.Urls.Opened);
        game.AnswerGate();
        Assert.Equal(2, game.Urls.Opened.Count);
    }

    [Fact]
    public void AWrongNumeralClosesTheGateQuietlyAndThreeLockItForAMinuteWithACountdown()
    {
        using var game = Start();
        var gate = game.Engine.Gate;
        int sounds = game.Backend.RecordedAudio.Played.Count;

        for (int wrong = 1; wrong <= GrownUpGate.WrongBeforeLock; wrong++)
        {
            game.Click("Out");
            Assert.True(gate.IsOpen);
            sounds = game.Backend.RecordedAudio.Played.Count;
            int right = gate.Asked[0];
            game.Press(gate.KeyFor(right == 9 ? 1 : right + 1));
            Assert.False(gate.IsOpen);
            Assert.Equal(sounds, game.Backend.RecordedAudio.Played.Count); // no sound, for a right numeral or a wrong one
            Assert.Equal(wrong == GrownUpGate.WrongBeforeLock, gate.Locked);
        }
        Assert.Empty(game.Urls.Opened);

        // locked: a press shows only the countdown, in minutes and seconds, with no key to press
        game.Click("Out");
        Assert.True(gate.IsOpen);
        var line = gate.Layer.Find("GateLine")!;
        Assert.Equal("For grown-ups: try again in 1:00", line.Text);
        Assert.All(Enumerable.Range(1, 9), n => Assert.False(gate.KeyFor(n).Active));
        game.Backend.Idle(60 * 15);
        game.Run(1);
        Assert.Equal("For grown-ups: try again in 0:45", line.Text);
        game.Press(GrownUpGate.KeyArea(4).Centre);
        Assert.Empty(game.Urls.Opened);

        // the countdown closes the gate when the minute is over; the next press asks again
        game.Backend.Idle(60 * 46);
        game.Run(1);
        Assert.False(gate.IsOpen);
        Assert.False(gate.Locked);
        game.Click("Out");
        Assert.True(gate.IsOpen && !gate.Locked);
        game.AnswerGate();
        Assert.Equal([MainMenu.StorePageAddress], game.Urls.Opened);
    }

    [Fact]
    public void EscapeAndTheCloseButtonShutTheGateWithoutAnAnswerAndWithoutCountingWrong()
    {
        using var game = Start();
        var gate = game.Engine.Gate;
        for (int i = 0; i < GrownUpGate.WrongBeforeLock; i++)
        {
            game.Click("Out");
            game.Backend.Key(Key.Escape);
            game.Backend.KeyUp(Key.Escape);
            game.Run(1);
            Assert.False(gate.IsOpen);
            game.Click("Out");
            game.Press(gate.CloseObject);
            Assert.False(gate.IsOpen);
        }
        Assert.False(gate.Locked);
        Assert.Empty(game.Urls.Opened);
    }

    [Fact]
    public void AGrownUpWithTheKeysPassesItWithTabAndEnter()
    {
        using var game = Start();
        var gate = game.Engine.Gate;
        Tap(game, Key.Tab);
        Assert.Equal("Out", game.Engine.Interaction.State.Focused?.Name);
        Tap(game, Key.Enter);
        Assert.True(gate.IsOpen);

        foreach (int numeral in gate.Asked.ToArray())
        {
            var key = gate.KeyFor(numeral);
            for (int tabs = 0; !ReferenceEquals(game.Engine.Interaction.State.Focused, key); tabs++)
            {
                Assert.True(tabs < 10, "Tab never reached the key");
                Tap(game, Key.Tab);
            }
            Tap(game, Key.Enter);
        }

        Assert.False(gate.IsOpen);
        Assert.Equal([MainMenu.StorePageAddress], game.Urls.Opened);
        Assert.Equal("Out", game.Engine.Interaction.State.Focused?.Name); // the ring is back where it was
    }

    [Fact]
    public void OnTheHomeScreenEnterHeldOnTheCogAndTheNumeralsByTabAndEnterOpenTheCorner()
    {
        using var game = GameHarness.Start();
        var gate = game.Engine.Gate;
        Tap(game, Key.Tab);
        Assert.Equal("Grown-ups", game.Engine.Interaction.State.Focused?.Name);
        KeyScript.Queue(game.Backend, "Enter~61"); // a second is not enough
        game.Run(1);
        Assert.False(gate.IsOpen);
        KeyScript.Queue(game.Backend, "Enter~130");
        game.Run(1);
        Assert.True(gate.IsOpen);
        Assert.Equal("Home", game.Scene.Name);

        foreach (int numeral in gate.Asked.ToArray())
        {
            var key = gate.KeyFor(numeral);
            for (int tabs = 0; !ReferenceEquals(game.Engine.Interaction.State.Focused, key); tabs++)
            {
                Assert.True(tabs < 10, "Tab never reached the key");
                Tap(game, Key.Tab);
            }
            Tap(game, Key.Space);
        }
        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
    }

    [Fact]
    public void WithTwoSwitchesTheGrownUpControlsComeLastAndTheGateIsAnsweredByStepping()
    {
        using var game = GameHarness.Start("Home", new Dictionary<string, int>
        {
            [SwitchScanning.OnKey] = 1,
            [SwitchScanning.SwitchesKey] = 2,
            [SwitchScanning.TremorKey] = 0,
        });
        var gate = game.Engine.Gate;
        game.Run(1);
        var round = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            round.Add(game.Engine.Interaction.State.Focused?.Name);
            Tap(game, Key.Space);
        }
        Assert.Equal(["Play", "Grown-ups", "Rate", "Quit"], round);
        Assert.Equal("Play", game.Engine.Interaction.State.Focused?.Name);

        // Enter on Quit: the gate opens at once, and nothing quits until its numerals are chosen
        Tap(game, Key.Space);
        Tap(game, Key.Space);
        Tap(game, Key.Space);
        Tap(game, Key.Enter);
        Assert.True(gate.IsOpen);
        Assert.False(game.Engine.QuitRequested);
        foreach (int numeral in gate.Asked.ToArray())
        {
            var key = gate.KeyFor(numeral);
            for (int steps = 0; !ReferenceEquals(game.Engine.Interaction.State.Focused, key); steps++)
            {
                Assert.True(steps < 10, "the ring never reached the key");
                Tap(game, Key.Space);
            }
            Tap(game, Key.Enter);
        }
        Assert.Equal([MainMenu.QuitLine], game.Log.Lines);
        Assert.True(game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("Quit")]
    [InlineData("Rate")]
    [InlineData("Grown-ups")]
    public void HoldingOnAndMashingOnTheHomeScreenNeverLeaveIt(string control)
    {
        using var game = GameHarness.Start(seed: 3);
        var gate = game.Engine.Gate;
        var at = game.Object(control).Position;

        // held on and on: the gate opens with nothing filling over the control, and holding on presses no key
        game.Backend.PointerDown(new Vector2(at.X, at.Y));
        for (int f = 0; f < 60 * 10; f++)
        {
            game.Run(1);
            Assert.Equal(0f, game.Engine.Interaction.State.HoldProgress);
        }
        Assert.True(gate.IsOpen);
        game.Backend.PointerUp();
        game.Run(1);

        // mashing: presses all over the gate's keys until it has locked
        var rng = new Random(5);
        while (!gate.Locked)
        {
            if (!gate.IsOpen)
            {
                game.Hold(control, GrownUpGate.HoldSeconds + 0.1);
            }
            game.Press(GrownUpGate.KeyArea(rng.Next(9)).Centre);
        }
        Assert.Empty(game.Log.Lines);
        Assert.Empty(game.Urls.Opened);
        Assert.False(game.Engine.QuitRequested);
        Assert.Equal("Home", game.Scene.Name);
    }

    [Fact]
    public void TheGateClosesWhenItsControlHasGoneWithItsScene()
    {
        using var game = GameHarness.Start(LevelCatalogue.HomeScene.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var gate = game.Engine.Gate;
        game.Hold("Rate", GrownUpGate.HoldSeconds + 0.1);
        Assert.True(gate.IsOpen);
        game.Engine.LoadScene(LevelCatalogue.LevelSelectScene);
        game.Run(2);
        Assert.False(gate.IsOpen);
        Assert.Empty(game.Urls.Opened);
    }

    private static void Tap(GameHarness game, Key key)
    {
        game.Backend.Key(key);
        game.Backend.KeyUp(key);
        game.Run(1);
    }
}
