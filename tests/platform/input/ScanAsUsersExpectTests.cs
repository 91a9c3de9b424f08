/*
 * Plays Level 12 with the scan switched on through its preferences and checks which choice the
 * ring is on, when it moves, what a press takes and which clip sounds. A test starts a game from a
 * preference dictionary, then advances it frame by frame, either recording the ring's changes over
 * a span or running until the ring reaches a named object. Presses go through the harness's key
 * input, so each must come while the ring is on the wanted choice. Tests share no state, as each
 * starts its own game.
 */
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// Switch scanning's first-choice delay, rounds, hold-to-accept and step sounds, through the real scene files,
/// headless, stepping the frame clock. Level 12 offers, in reading order, Back, Moon, Planet and Rocket.
/// </summary>
public sealed class ScanAsUsersExpectTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The first stay is a percentage of the step: 150 with a step of 1000 ms gives 1.5 s. With
    /// holdMs at 0 a tap counts, and with sounds at 0 a step only ticks. Turn taking is left out,
    /// so a test that needs it adds the key itself.
    /// </summary>
    private static Dictionary<string, int> Scanning(int stepMs = 1000, int firstPercent = 100, int rounds = 0, int holdMs = 0, int sounds = 0) => new()
    {
        [SwitchScanning.OnKey] = 1,
        [SwitchScanning.StepKey] = stepMs,
        [SwitchScanning.FirstKey] = firstPercent,
        [SwitchScanning.RoundsKey] = rounds,
        [SwitchScanning.HoldKey] = holdMs,
        [SwitchScanning.SoundsKey] = sounds,
    };

    /// <summary>
    /// Null when nothing is focused, which is how a resting ring shows up in the lists of names.
    /// </summary>
    private static string? Ringed(GameHarness game) => game.Engine.Interaction.State.Focused?.Name;

    /// <summary>
    /// Adds an entry only when the name changes, so a ring at rest gives a single null however long
    /// it lasts. Times count from this call, not from the start of the game, and are whole frames.
    /// </summary>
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

    /// <summary>
    /// The key goes up heldFrames frames after it went down, so 36 frames make a hold of 0.6 s.
    /// Running zero further frames plays the queued input and leaves the ring no extra time to
    /// move.
    /// </summary>
    private static void Press(GameHarness game, Key key, int heldFrames = 1)
    {
        game.Backend.Key(key);
        game.Backend.Idle(heldFrames - 1);
        game.Backend.KeyUp(key);
        game.Run(0);
    }

    /// <summary>
    /// Returns at once, without a frame run, when the ring is already there. The limit of 3000
    /// frames is 50 s of game time, so a ring that never arrives fails the test instead of looping
    /// for ever.
    /// </summary>
    private static void WaitForRing(GameHarness game, string name)
    {
        for (int f = 0; Ringed(game) != name; f++)
        {
            Assert.True(f < 3000, $"the ring never reached {name}");
            game.Run(1);
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(300)]
    public void TheRingStaysLongerOnTheFirstChoiceThenStepsAtItsPace(int firstPercent)
    {
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 1000, firstPercent: firstPercent));
        game.Run(1);

        // The last change falls two steps after the first stay, so 2.5 s more leaves half a second
        // to spare: at 150 percent the changes come at about 1.5, 2.5 and 3.5 s of a 4 s watch.
        var seen = Watch(game, (firstPercent / 100.0) + 2.5);

        Assert.Equal(["Back", "Moon", "Planet", "Rocket"], seen.Take(4).Select(s => s.Name));
        Assert.InRange(seen[1].At, (firstPercent / 100.0) - (2 * Frame), (firstPercent / 100.0) + (2 * Frame));
        Assert.InRange(seen[2].At - seen[1].At, 1 - (2 * Frame), 1 + (2 * Frame));
    }

    [Fact]
    public void AfterItsRoundsTheRingRestsUntilAPressWhichStartsItAgainAndTakesNothing()
    {
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 800, rounds: 2), trace: true);
        game.Run(1);

        // Two rounds of four choices at 0.8 s take 6.4 s. The rest of the 12 s would show a ring
        // that started again by itself as an extra entry after the null.
        var seen = Watch(game, 12);

        Assert.Equal(["Back", "Moon", "Planet", "Rocket", "Back", "Moon", "Planet", "Rocket", null], seen.Select(s => s.Name));
        Assert.Contains("scan-rest", game.Errors.ToString());

        // the press wakes the ring on the first choice: nothing is lifted or clicked
        Press(game, Key.Space);
        Assert.Equal("Back", Ringed(game));
        Assert.Equal("Level12", game.Scene.Name);
        Assert.Null(game.Engine.Interaction.Lifted);
        // and it goes round again
        Assert.Equal(["Back", "Moon"], Watch(game, 1).Select(s => s.Name));
    }

    [Theory]
    [InlineData(500, 1, false)]    // a tap: too short
    [InlineData(500, 24, false)]   // 0.4 s
    [InlineData(500, 36, true)]    // 0.6 s
    [InlineData(0, 1, true)]       // no hold asked: the tap counts
    public void WithAHoldTimeAPressCountsOnlyOnceHeldThatLong(int holdMs, int heldFrames, bool counts)
    {
        // The step of 4 s is far longer than the longest hold tried, 0.6 s, so the ring cannot
        // leave the Moon during the press and only the hold time decides.
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 4000, holdMs: holdMs));
        game.Run(1);
        Press(game, Key.Tab); // nothing: not a switch
        WaitForRing(game, "Moon");

        Press(game, Key.Space, heldFrames);

        Assert.Equal(counts ? "Moon" : null, game.Engine.Interaction.Lifted?.Name);
    }

    [Fact]
    public void WhileAPressIsHeldToCountTheRingWaits()
    {
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 800, holdMs: 1000));
        game.Run(1);
        WaitForRing(game, "Moon");

        // held a whole second, longer than the step: it takes the Moon it began on
        Press(game, Key.Space, 62);

        Assert.Equal("Moon", game.Engine.Interaction.Lifted?.Name);
    }

    [Fact]
    public void EachStepSoundsWhatTheRingIsOnAFigureAndItsShadowTheSameTuneLower()
    {
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 800, sounds: 1));
        game.Run(1);
        var played = game.Backend.RecordedAudio.Played;
        string? Last() => played.Count == 0 ? null : played[^1].Clip.Name;

        var heard = new Dictionary<string, string?>();
        // Back comes last because the ring starts on it: waiting for it first would return before
        // any step had sounded.
        foreach (string name in new[] { "Moon", "Planet", "Rocket", "Back" })
        {
            WaitForRing(game, name);
            heard[name] = Last();
        }
        Assert.Equal("scan-button", heard["Back"]);
        // each figure its own tune
        Assert.Equal(3, new[] { heard["Moon"], heard["Planet"], heard["Rocket"] }.Distinct().Count());
        Assert.All(new[] { heard["Moon"], heard["Planet"], heard["Rocket"] }, h => Assert.StartsWith("scan-figure-", h));

        // the Moon lifted: its shadow plays the Moon's tune lower, and the Moon itself says "put it back"
        WaitForRing(game, "Moon");
        Press(game, Key.Space);
        WaitForRing(game, "MoonShadow");
        Assert.Equal(heard["Moon"] + "-low", Last());
        // The ring passes the decoy and the Rocket's shadow on the way, so this also needs the
        // last clip to be that of the latest step.
        WaitForRing(game, "PlanetShadow");
        Assert.Equal(heard["Planet"] + "-low", Last());
        WaitForRing(game, "Moon");
        Assert.Equal("scan-put-back", Last());
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void TwoChildrenTakeTurnsEachWithASwitchAndEachFigurePutDownPassesTheTurn()
    {
        var prefs = Scanning(stepMs: 800);
        prefs[SwitchScanning.TurnsKey] = 1;
        using var game = GameHarness.Start("Level12", prefs, trace: true);
        // Takes a little over 20 frames, so two calls in a row fit within the 48 frames of one 0.8
        // s step, and the ring is still on the Moon for the second.
        void Switch(Key key)
        {
            game.Backend.Idle(20); // past the tremor filter
            game.Run(0);
            Press(game, key);
        }
        var ui = game.Engine.Interaction.State;
        game.Run(1);
        Assert.Equal(0, ui.ScanTurn);

        // the first child's turn: Enter is the other child's switch and does nothing, Space lifts
        WaitForRing(game, "Moon");
        Switch(Key.Enter);
        Assert.Null(game.Engine.Interaction.Lifted);
        Switch(Key.Space);
        Assert.Equal("Moon", game.Engine.Interaction.Lifted?.Name);
        Assert.Equal("MoonShadow", Ringed(game));
        Switch(Key.Space);
        Assert.Null(game.Engine.Interaction.Lifted);
        // The state counts turns from 0 while the trace counts from 1, so turn 1 here is
        // "scan-turn 2" there.
        Assert.Equal(1, ui.ScanTurn);
        Assert.Contains("scan-turn 2", game.Errors.ToString());

        // the second child's turn
        WaitForRing(game, "Planet");
        Switch(Key.Space);
        Assert.Null(game.Engine.Interaction.Lifted);
        Switch(Key.Enter);
        Assert.Equal("Planet", game.Engine.Interaction.Lifted?.Name);
        WaitForRing(game, "PlanetShadow");
        Switch(Key.Enter);
        Assert.Equal(0, ui.ScanTurn);

        // the first child's again, who puts the last figure in place: the level is solved as always
        WaitForRing(game, "Rocket");
        Switch(Key.Space);
        WaitForRing(game, "RocketShadow");
        Switch(Key.Space);
        game.Run(2);
        Assert.Contains("YOU WIN", game.Log.Lines);
        using var stored = game.ReopenPrefs();
        Assert.Equal(12, stored.GetInt("Level12"));
    }

    [Fact]
    public void WithStepSoundsOffEachStepTicks()
    {
        using var game = GameHarness.Start("Level12", Scanning(stepMs: 800, sounds: 0));
        game.Run(1);
        WaitForRing(game, "Planet");

        // Looks only at clips of the scan itself, so other sounds of the level cannot fail the
        // test.
        Assert.All(game.Backend.RecordedAudio.Played.Where(p => p.Clip.Name.StartsWith("scan-", StringComparison.Ordinal)),
            p => Assert.Equal("scan-tick", p.Clip.Name));
    }
}
