/*
 * Follows the switch page's settings from a button or a stored number to the values in the
 * engine's Scan and Dwell. The page tests run the real scene: a click must move the marker, change
 * the engine and the words, and write an integer to the settings. The start-up tests need no
 * scene: they write a settings file, call the ApplyAtStart methods of SwitchScanning and Dwelling
 * on fresh settings objects and read the result there. Settings are stored as whole numbers in
 * smaller units than the engine uses, so stored and expected values often differ by a factor of
 * 100 or 1000.
 */
using ShadowMatch.Game;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// The switch page's choices for scanning as its users expect it and for dwell, through the real scene file and the
/// real settings file: each takes effect at once, is kept under its own key, comes back at the next start and is
/// said in words; a stored value out of bounds falls back to its default with one line; --dwell is for one run.
/// </summary>
public sealed class SwitchPageTests
{
    /// <summary>
    /// A plain pair of coordinates, so that a marker equals its button when both stand at the same
    /// place.
    /// </summary>
    private static (float X, float Y) XY(GameHarness game, string name)
    {
        var p = game.Object(name).Position;
        return (p.X, p.Y);
    }

    /// <summary>What the engine plays with now, for <paramref name="key"/>, in the units the page offers.</summary>
    private static double Value(GameHarness game, string key)
    {
        var scan = game.Engine.Scan;
        var dwell = game.Engine.Dwell;
        // On and off become 1 and 0 so that one theory can compare them all as numbers. A key not
        // listed falls through to the dwell radius, so a new setting needs an arm of its own.
        return key switch
        {
            SwitchScanning.FirstKey => scan.FirstStepFactor,
            SwitchScanning.RoundsKey => scan.Rounds,
            SwitchScanning.HoldKey => scan.HoldSeconds,
            SwitchScanning.SoundsKey => scan.StepSounds ? 1 : 0,
            SwitchScanning.TurnsKey => scan.Turns ? 1 : 0,
            Dwelling.OnKey => dwell.On ? 1 : 0,
            Dwelling.TimeKey => dwell.Seconds,
            _ => dwell.Radius,
        };
    }

    /// <summary>
    /// The stored number is in hundredths for the first step (150 is 1.5), in milliseconds for hold
    /// and dwell time (500 is 0.5 s), and as it stands for rounds, radius and the on/off choices.
    /// Zero rounds means no end.
    /// </summary>
    [Theory]
    [InlineData("First 1.5", SwitchScanning.FirstKey, 150, "First Chosen", 1.5)]
    [InlineData("First 3", SwitchScanning.FirstKey, 300, "First Chosen", 3)]
    [InlineData("Rounds 1", SwitchScanning.RoundsKey, 1, "Rounds Chosen", 1)]
    [InlineData("Rounds 5", SwitchScanning.RoundsKey, 5, "Rounds Chosen", 5)]
    [InlineData("Rounds No End", SwitchScanning.RoundsKey, 0, "Rounds Chosen", 0)]
    [InlineData("Hold 0.5", SwitchScanning.HoldKey, 500, "Hold Chosen", 0.5)]
    [InlineData("Hold 0", SwitchScanning.HoldKey, 0, "Hold Chosen", 0)]
    [InlineData("Sounds On", SwitchScanning.SoundsKey, 1, "Sounds Chosen", 1)]
    [InlineData("Sounds Off", SwitchScanning.SoundsKey, 0, "Sounds Chosen", 0)]
    [InlineData("Two Children", SwitchScanning.TurnsKey, 1, "Turns Chosen", 1)]
    [InlineData("Dwell On", Dwelling.OnKey, 1, "Dwell Chosen", 1)]
    [InlineData("Dwell Off", Dwelling.OnKey, 0, "Dwell Chosen", 0)]
    [InlineData("Dwell 0.5", Dwelling.TimeKey, 500, "Dwell Time Chosen", 0.5)]
    [InlineData("Dwell 4", Dwelling.TimeKey, 4000, "Dwell Time Chosen", 4)]
    [InlineData("Radius 20", Dwelling.RadiusKey, 20, "Radius Chosen", 20)]
    [InlineData("Radius 80", Dwelling.RadiusKey, 80, "Radius Chosen", 80)]
    public void AChoiceTakesEffectAtOnceIsMarkedSaidInWordsAndKeptForTheNextStart(string button, string key, int stored, string marker, double value)
    {
        // something else stored to begin with, and some progress beside it
        var before = new Dictionary<string, int>
        {
            ["Level1"] = 1,
            [SwitchScanning.OnKey] = 1,
            [SwitchScanning.FirstKey] = 200,
            [SwitchScanning.RoundsKey] = 2,
            [SwitchScanning.HoldKey] = 200,
            [SwitchScanning.TurnsKey] = 0,
            [SwitchScanning.SoundsKey] = key == SwitchScanning.SoundsKey ? 1 - stored : 1,
            [Dwelling.OnKey] = key == Dwelling.OnKey ? 1 - stored : 1,
            [Dwelling.TimeKey] = 2000,
            [Dwelling.RadiusKey] = 60,
        };
        // The starting entry for the key under test always differs from the choice; for sounds and
        // dwell it is 1 - stored. Otherwise the click would change nothing and the check on the
        // words would fail. The block ends this game before the next one starts.
        using (var game = GameHarness.Start(LevelCatalogue.SwitchPlayScene, before))
        {
            string scanWords = game.Object("Status").Text!;
            string dwellWords = game.Object("Dwell Status").Text!;

            game.Click(button);

            Assert.Equal(XY(game, button), XY(game, marker));
            Assert.Equal(value, Value(game, key), 3);
            // Expected words are built from the engine's live settings, so this ties the text to
            // the state and not to a fixed wording.
            Assert.Equal(SwitchScanning.Describe(game.Engine.Scan), game.Object("Status").Text);
            Assert.Equal(Dwelling.Describe(game.Engine.Dwell), game.Object("Dwell Status").Text);
            // the words changed with the choice
            Assert.True(scanWords != game.Object("Status").Text || dwellWords != game.Object("Dwell Status").Text, "the words say the new choice");
            using var settings = game.ReopenSettings();
            using var prefs = game.ReopenPrefs();
            // No choice is stored as -1, so a missing entry cannot pass for a kept one.
            Assert.Equal(stored, settings.GetInt(key, -1));
            // The choice belongs in the settings and not among the progress, whose Level1 entry
            // must also come through unchanged.
            Assert.False(prefs.HasKey(key));
            Assert.Equal(1, prefs.GetInt("Level1"));
            Assert.Equal("", game.Errors.ToString());
        }

        // The second game starts from this dictionary and not from the first game's files: the
        // block above covers writing the choice, this part covers reading it.
        before[key] = stored;
        using var again = GameHarness.Start(LevelCatalogue.SwitchPlayScene, before);
        again.Run();
        Assert.Equal(value, Value(again, key), 3);
        Assert.Equal(XY(again, button), XY(again, marker));
    }

    [Fact]
    public void WithNothingStoredEachSettingHasItsDefault()
    {
        using var game = GameHarness.Start(LevelCatalogue.SwitchPlayScene);

        Assert.Equal(1, game.Engine.Scan.FirstStepFactor);
        Assert.Equal(0, game.Engine.Scan.Rounds);
        Assert.Equal(0, game.Engine.Scan.HoldSeconds);
        Assert.False(game.Engine.Scan.StepSounds);
        Assert.False(game.Engine.Dwell.On);
        Assert.Equal(1.2, game.Engine.Dwell.Seconds);
        Assert.Equal(40, game.Engine.Dwell.Radius);
        // With nothing picked, the markers must already stand on the buttons of the default
        // values; zero rounds is the button "Rounds No End".
        Assert.Equal(XY(game, "Dwell 1.2"), XY(game, "Dwell Time Chosen"));
        Assert.Equal(XY(game, "Radius 40"), XY(game, "Radius Chosen"));
        Assert.Equal(XY(game, "Rounds No End"), XY(game, "Rounds Chosen"));
        Assert.Equal("Dwell is off: resting the pointer does nothing.", game.Object("Dwell Status").Text);
    }

    // what a person may have typed into settings.json
    [Theory]
    [InlineData(Dwelling.TimeKey, "100", 1.2, true)]
    [InlineData(Dwelling.TimeKey, "99999", 1.2, true)]
    [InlineData(Dwelling.TimeKey, "2500", 2.5, false)]
    [InlineData(Dwelling.TimeKey, "\"slow\"", 1.2, false)]   // of the wrong kind: absent (the store says so itself)
    [InlineData(Dwelling.RadiusKey, "0", 40, true)]
    [InlineData(Dwelling.RadiusKey, "500", 40, true)]
    [InlineData(Dwelling.RadiusKey, "75", 75, false)]
    [InlineData(SwitchScanning.FirstKey, "50", 1, true)]
    [InlineData(SwitchScanning.FirstKey, "250", 2.5, false)]
    [InlineData(SwitchScanning.RoundsKey, "-1", 0, true)]
    [InlineData(SwitchScanning.RoundsKey, "11", 0, true)]
    [InlineData(SwitchScanning.RoundsKey, "4", 4, false)]
    [InlineData(SwitchScanning.HoldKey, "1500", 0, true)]
    [InlineData(SwitchScanning.HoldKey, "300", 0.3, false)]
    public void AStoredValueOutOfBoundsFallsBackToItsDefaultWithOneLine(string key, string json, double expected, bool oneLine)
    {
        using var folder = new TempFolder();
        // The value goes in without added quotes, so a case can supply a number or, with its own
        // quotes, a string of the wrong kind.
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), $$"""{ "Other": 1, "{{key}}": {{json}} }""");
        using var settings = new FileSettingsStore(folder.Path);
        var errors = new StringWriter();
        var diagnostics = new EngineDiagnostics(errors, trace: false);
        var scan = new ScanSettings();
        var dwell = new DwellSettings();

        // Both null arguments mean no command-line value, which leaves the stored one in charge.
        // Both methods run in each case, so a line about a key that is merely absent would break
        // the count below.
        SwitchScanning.ApplyAtStart(scan, settings, commandLineStep: null, diagnostics);
        Dwelling.ApplyAtStart(dwell, settings, commandLineSeconds: null, diagnostics);

        double value = key switch
        {
            Dwelling.TimeKey => dwell.Seconds,
            Dwelling.RadiusKey => dwell.Radius,
            SwitchScanning.FirstKey => scan.FirstStepFactor,
            SwitchScanning.RoundsKey => scan.Rounds,
            _ => scan.HoldSeconds,
        };
        // In range, the stored number is only rescaled: 2500 ms becomes 2.5 s, and 250 hundredths
        // become 2.5. Out of range it is dropped and not clamped: 99999 gives the default 1.2, not
        // the longest time allowed.
        Assert.Equal(expected, value, 3);
        // Holds only what went through the diagnostics above. The store was not given this writer,
        // so what it says itself about a value of the wrong kind is not counted.
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (oneLine)
        {
            // Single fails on none or on several lines, and the one line must name the key in
            // quotes.
            Assert.Contains($"\"{key}\"", Assert.Single(lines));
        }
        else
        {
            Assert.Empty(lines);
        }
        // the entry stays as it was: a grown-up's next choice replaces it
        Assert.Equal(1, settings.GetInt("Other", 0));
    }

    [Theory]
    [InlineData("0.5", 0.5)]
    [InlineData("1.2", 1.2)]
    [InlineData("4", 4.0)]
    public void DwellOnTheCommandLineTurnsDwellOnForTheRunWithoutStoringIt(string text, double seconds)
    {
        GameOptions? seen = null;
        CommandLine.Build(o => { seen = o; return 0; }).Parse(["--dwell", text]).Invoke();
        Assert.Equal(seconds, seen!.Dwell);
        // Parsed again without the option: the handler must run and replace the first result,
        // because the old one still has a dwell time and would fail the null check.
        CommandLine.Build(o => { seen = o; return 0; }).Parse([]).Invoke();
        Assert.Null(seen!.Dwell);

        using var folder = new TempFolder();
        using var settings = new FileSettingsStore(folder.Path);
        // Stored as off and 3 seconds, the opposite of what the command line asks, so the values
        // checked below can only have come from the argument.
        settings.SetInt(Dwelling.OnKey, 0);
        settings.SetInt(Dwelling.TimeKey, 3000);
        var dwell = new DwellSettings();
        Dwelling.ApplyAtStart(dwell, settings, seconds, new EngineDiagnostics(TextWriter.Null, trace: false));

        Assert.True(dwell.On);
        Assert.Equal(seconds, dwell.Seconds);
        // A second store on the same folder shows what was really kept: still off and 3000, so the
        // next run without the option is as the grown-up left it.
        using var stored = new FileSettingsStore(folder.Path);
        Assert.Equal(0, stored.GetInt(Dwelling.OnKey, -1));
        Assert.Equal(3000, stored.GetInt(Dwelling.TimeKey, -1));
    }
}
