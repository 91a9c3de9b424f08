/*
 * Checks the scanning settings from three sides: clicks in a running game, values in a settings
 * file and the --scan option. The page tests start a GameHarness with a dictionary of stored
 * integers, click objects by name, then compare the engine's live ScanSettings, the markers'
 * places and the reopened stores. The last two tests start no game: they hand a new ScanSettings
 * and a settings store in a temporary folder to SwitchScanning.ApplyAtStart. Expected and Value
 * bring stored integers and live settings to one scale, so a single theory can cover switches and
 * times alike.
 */
using ShadowMatch.Game;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// The switch page of the grown-ups' corner through the real scene files and the real settings file: each choice
/// takes effect at once, is kept under its own key and comes back at the next start; --scan turns scanning on for one
/// run; stored values a person mistyped are kept within bounds.
/// </summary>
public sealed class SwitchSettingsTests
{
    /// <summary>
    /// Leaves depth out, so a marker drawn in front of its button still counts as being on it. The
    /// floats are compared exactly: a marker only near its button fails.
    /// </summary>
    private static (float X, float Y) XY(GameHarness game, string name)
    {
        var p = game.Object(name).Position;
        return (p.X, p.Y);
    }

    private static ScanSettings Scan(GameHarness game) => game.Engine.Scan;

    [Fact]
    public void TheCornerLeadsToTheSwitchPageAndBackWhereScanningNeverRings()
    {
        // Scanning is stored as on before the start, so finding it idle on these pages is due to
        // the pages and not to the setting.
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { [SwitchScanning.OnKey] = 1 });

        game.Click("Switch Play");
        Assert.Equal(LevelCatalogue.SwitchPlayScene, game.Scene.Name);
        // 300 idle frames are five seconds at 60 a second, longer than the four seconds a step can
        // last at most, so a ring would have had time to appear.
        game.Backend.Idle(300);
        game.Run();
        // grown-up screens are played with the pointer as always, scanning or not
        Assert.False(game.Engine.Interaction.State.Scanning);
        Assert.Null(game.Engine.Interaction.State.Focused);

        game.Click("Back");
        Assert.Equal(LevelCatalogue.GrownUpsScene, game.Scene.Name);
        Assert.Equal("", game.Errors.ToString());
    }

    /// <summary>
    /// Each row gives the button, the key it writes, the integer expected under that key and the
    /// marker of its row. Times are stored in thousandths of a second: "Step 0.8" stores 800.
    /// </summary>
    [Theory]
    [InlineData("Scanning On", SwitchScanning.OnKey, 1, "Scanning Chosen")]
    [InlineData("Scanning Off", SwitchScanning.OnKey, 0, "Scanning Chosen")]
    [InlineData("Two Switches", SwitchScanning.SwitchesKey, 2, "Switches Chosen")]
    [InlineData("One Switch", SwitchScanning.SwitchesKey, 1, "Switches Chosen")]
    [InlineData("Step 0.8", SwitchScanning.StepKey, 800, "Step Chosen")]
    [InlineData("Step 4", SwitchScanning.StepKey, 4000, "Step Chosen")]
    [InlineData("Tremor 0.1", SwitchScanning.TremorKey, 100, "Tremor Chosen")]
    [InlineData("Tremor 1", SwitchScanning.TremorKey, 1000, "Tremor Chosen")]
    public void AChoiceTakesEffectAtOnceIsMarkedAndIsKeptForTheNextStart(string button, string key, int stored, string marker)
    {
        // the opposite of each choice stored to begin with, and some progress beside it
        var before = new Dictionary<string, int>
        {
            ["Level1"] = 1,
            [SwitchScanning.OnKey] = 1,
            [SwitchScanning.SwitchesKey] = 2,
            [SwitchScanning.StepKey] = 2000,
            [SwitchScanning.TremorKey] = 500,
        };
        // Only the on/off key is flipped: "Scanning Off" expects 0 and so starts from 1. The other
        // keys keep the values above, such as a step of 2000 that becomes 800 or 4000.
        before[key] = key == SwitchScanning.OnKey ? 1 - stored : before[key];
        ScanSettings now;
        using (var game = GameHarness.Start(LevelCatalogue.SwitchPlayScene, before))
        {
            game.Click(button);

            Assert.Equal(XY(game, button), XY(game, marker));
            Assert.Equal(SwitchScanning.Describe(Scan(game)), game.Object("Status").Text);
            // Both stores are opened while the game is still running, so the click itself must
            // have stored the choice, not the closing of the game.
            using var prefs = game.ReopenPrefs();
            using var settings = game.ReopenSettings();
            // The fallback of -1 is none of the stored values, so a missing key cannot pass for a
            // stored 0.
            Assert.Equal(stored, settings.GetInt(key, -1));
            Assert.Equal(1, prefs.GetInt("Level1"));
            // Progress and switch choices went in through one dictionary, but the choice has to
            // end up in the settings store only, with progress left in the other.
            Assert.False(prefs.HasKey(key));
            now = Scan(game);
            Assert.Equal(Expected(key, stored), Value(now, key));
        }

        // the next start plays with it, and the page shows it
        before[key] = stored;
        // This game gets the choice through the dictionary, not from the first game's folder, so
        // it proves reading the value and placing the marker without a click.
        using var again = GameHarness.Start(LevelCatalogue.SwitchPlayScene, before);
        again.Run();
        Assert.Equal(Expected(key, stored), Value(Scan(again), key));
        Assert.Equal(XY(again, button), XY(again, marker));
    }

    // every choice of a row names its own place in the row: a click on it moves the row's marker onto it
    [Theory]
    [InlineData(nameof(SwitchSettings.steps), nameof(SwitchSettings.stepChosen))]
    [InlineData(nameof(SwitchSettings.tremors), nameof(SwitchSettings.tremorChosen))]
    [InlineData(nameof(SwitchSettings.firsts), nameof(SwitchSettings.firstChosen))]
    [InlineData(nameof(SwitchSettings.rounds), nameof(SwitchSettings.roundsChosen))]
    [InlineData(nameof(SwitchSettings.holds), nameof(SwitchSettings.holdChosen))]
    [InlineData(nameof(SwitchSettings.dwellTimes), nameof(SwitchSettings.dwellTimeChosen))]
    [InlineData(nameof(SwitchSettings.radii), nameof(SwitchSettings.radiusChosen))]
    public void EachChoiceOfARowIsMarkedWhenClicked(string row, string marker)
    {
        using var game = GameHarness.Start(LevelCatalogue.SwitchPlayScene);
        var page = game.Controller<SwitchSettings>();
        // The fields are found by reflection, and GetField without flags sees public fields only.
        // nameof keeps the names right at compile time, but a field made private or turned into a
        // property fails here at run time.
        var choices = (ShadowMatch.Platform.Scenes.SceneObject?[])typeof(SwitchSettings).GetField(row)!.GetValue(page)!;
        var mark = (ShadowMatch.Platform.Scenes.SceneObject)typeof(SwitchSettings).GetField(marker)!.GetValue(page)!;
        // Without this an empty row would pass, as the loop below would check nothing.
        Assert.True(choices.Length >= 4);

        // All clicks happen in one game, from the last choice to the first, so a marker that
        // stayed behind would still sit on the choice clicked before.
        foreach (var choice in choices.Reverse())
        {
            game.Click(choice!.Name);

            Assert.Equal(XY(game, choice.Name), XY(game, mark.Name));
        }
    }

    /// <summary>
    /// What Value should return for a stored integer: 800 becomes 0.8 seconds, two switches (2)
    /// become 1 and one switch (1) becomes 0, while on/off stays as it is.
    /// </summary>
    private static double Expected(string key, int stored) =>
        key is SwitchScanning.StepKey or SwitchScanning.TremorKey ? stored / 1000.0 : key == SwitchScanning.SwitchesKey ? stored - 1 : stored;

    /// <summary>
    /// Reads the live setting on the same scale as Expected. The last arm takes whatever key is
    /// left as the tremor time, so a further key needs an arm of its own.
    /// </summary>
    private static double Value(ScanSettings scan, string key) => key switch
    {
        SwitchScanning.OnKey => scan.On ? 1 : 0,
        SwitchScanning.SwitchesKey => scan.TwoSwitches ? 1 : 0,
        SwitchScanning.StepKey => scan.StepSeconds,
        _ => scan.TremorSeconds,
    };

    [Fact]
    public void TurnedOnInTheCornerTheNextScreenIsScanned()
    {
        using var game = GameHarness.Start(LevelCatalogue.SwitchPlayScene);
        Assert.False(Scan(game).On);

        game.Click("Scanning On");
        game.Click("Back");
        // The first Back leads to the grown-ups' corner, the second to Home, the first screen here
        // on which scanning may run.
        game.Click("Back");
        game.Run();

        Assert.Equal("Home", game.Scene.Name);
        Assert.True(game.Engine.Interaction.State.Scanning);
        Assert.Equal("Play", game.Engine.Interaction.State.Focused?.Name);
    }

    [Fact]
    public void AResetOfProgressLeavesTheSwitchChoicesAlone()
    {
        var prefs = new Dictionary<string, int> { ["Level1"] = 1, ["Level2"] = 2, [SwitchScanning.OnKey] = 1, [SwitchScanning.StepKey] = 3000 };
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, prefs);

        var p = game.Object("Reset Progress").Position;
        game.Backend.PointerDown(new(p.X, p.Y));
        // The reset needs a long press: 130 frames hold the button for a little over two seconds
        // before it is let go.
        game.Backend.Idle(130);
        game.Backend.PointerUp();
        game.Run();

        using var after = game.ReopenPrefs();
        using var settings = game.ReopenSettings();
        Assert.False(after.HasKey("Level1"));
        Assert.Equal(1, settings.GetInt(SwitchScanning.OnKey, 0));
        Assert.Equal(3000, settings.GetInt(SwitchScanning.StepKey, 0));
    }

    // what a person may have typed into settings.json: out of range, or a text
    [Theory]
    [InlineData(SwitchScanning.StepKey, "100", 0.8)]
    [InlineData(SwitchScanning.StepKey, "99999", 4.0)]
    [InlineData(SwitchScanning.StepKey, "\"fast\"", 1.5)]
    [InlineData(SwitchScanning.TremorKey, "-5", 0.0)]
    [InlineData(SwitchScanning.TremorKey, "60000", 2.0)]
    [InlineData(SwitchScanning.TremorKey, "\"\"", 0.3)]
    [InlineData(SwitchScanning.OnKey, "7", 0.0)]
    [InlineData(SwitchScanning.OnKey, "\"1\"", 0.0)]
    [InlineData(SwitchScanning.SwitchesKey, "3", 0.0)]
    public void AStoredValueOutOfBoundsOrOfTheWrongKindIsKeptWithinBounds(string key, string json, double expected)
    {
        using var folder = new TempFolder();
        // The value goes into the file as raw JSON, so a row can hold a number or a quoted text.
        // Times out of range move to the nearest bound (100 gives 0.8 seconds, 99999 gives 4), the
        // text "fast" gives 1.5, and an on/off value of 7 counts as off.
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), $$"""{ "Other": 1, "{{key}}": {{json}} }""");
        using var settings = new FileSettingsStore(folder.Path);
        var scan = new ScanSettings();

        SwitchScanning.ApplyAtStart(scan, settings, commandLineStep: null);

        Assert.Equal(expected, Value(scan, key), 3);
        Assert.Equal(1, settings.GetInt("Other", 0));
    }

    [Theory]
    [InlineData("0.8", 0.8)]
    [InlineData("2.5", 2.5)]
    [InlineData("4", 4.0)]
    public void ScanOnTheCommandLineTurnsScanningOnForTheRunWithoutStoringIt(string text, double seconds)
    {
        GameOptions? seen = null;
        // The callback takes the place of running the game: it keeps the parsed options and
        // returns 0 as the exit code.
        CommandLine.Build(o => { seen = o; return 0; }).Parse(["--scan", text]).Invoke();
        Assert.Equal(seconds, seen!.Scan);
        CommandLine.Build(o => { seen = o; return 0; }).Parse([]).Invoke();
        // Null means the option was not given, which leaves the stored settings in charge.
        Assert.Null(seen!.Scan);

        using var folder = new TempFolder();
        using var settings = new FileSettingsStore(folder.Path);
        // Off and 3000 differ from what the option asks for, so both the override and an unwanted
        // write would show.
        settings.SetInt(SwitchScanning.OnKey, 0);
        settings.SetInt(SwitchScanning.StepKey, 3000);
        var scan = new ScanSettings();
        SwitchScanning.ApplyAtStart(scan, settings, seconds);

        Assert.True(scan.On);
        Assert.Equal(seconds, scan.StepSeconds);
        // A second store on the same folder reads what was really written, not what the first one
        // holds in memory.
        using var stored = new FileSettingsStore(folder.Path);
        Assert.Equal(0, stored.GetInt(SwitchScanning.OnKey, -1));
        Assert.Equal(3000, stored.GetInt(SwitchScanning.StepKey, -1));
    }
}
