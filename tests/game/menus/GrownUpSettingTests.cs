/*
 * Checks which of the two files a grown-up's choice ends up in. The first test writes an older
 * prefs.json by hand, opens both stores over it, changes some values and reopens the files to see
 * where each went. The second makes its choices by clicking through the real scenes and compares
 * prefs.json byte for byte.
 */
using ShadowMatch.Game;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>The grown-ups' settings live in settings.json; those an earlier version kept in prefs.json come along once.</summary>
public sealed class GrownUpSettingTests
{
    [Fact]
    public void SettingsAnEarlierVersionKeptInPrefsJsonAreUsedAndPrefsJsonIsLeftAsItWas()
    {
        using var folder = new TempFolder();
        string prefsPath = folder.File(FilePreferenceStore.FileName);
        // Progress, three settings and an unrelated text entry are mixed here, and there is no
        // tremor entry, so a later one can only come from the choice made below.
        File.WriteAllText(prefsPath, """{ "Level1": 1, "SoundVolume": 30, "ScanOn": 1, "ScanStepMs": 2000, "URL_PREFIX": "" }""");
        byte[] before = File.ReadAllBytes(prefsPath);
        var errors = new StringWriter();

        // Opening the settings takes the preference store too, since that is where the older
        // values are found. Both are closed before the files are read again.
        using (var prefs = new FilePreferenceStore(folder.Path, errors))
        using (var settings = GameComposition.OpenSettings(prefs))
        {
            Assert.Equal(0.3f, SoundVolume.Stored(settings));
            var scan = new ScanSettings();
            // With no step from the command line the stored one applies: 2000 milliseconds become
            // 2.0 seconds.
            SwitchScanning.ApplyAtStart(scan, settings, commandLineStep: null);
            Assert.True(scan.On);
            Assert.Equal(2.0, scan.StepSeconds);

            // Differs from the 1 in prefs.json on purpose, so the two files can be told apart
            // afterwards: 0 in the settings, still 1 there.
            SwitchScanning.ChooseOn(scan, settings, false);
            SwitchScanning.ChooseTremor(scan, settings, 0.5);
            prefs.SetInt("Level2", 2);
        }

        using (var prefs = new FilePreferenceStore(folder.Path))
        {
            // the progress goes on in prefs.json; the settings found there stay as they were, and no new one is added
            Assert.Equal(2, prefs.GetInt("Level2"));
            Assert.Equal(30, prefs.GetInt(SoundVolume.Key));
            Assert.Equal(1, prefs.GetInt(SwitchScanning.OnKey));
            Assert.False(prefs.HasKey(SwitchScanning.TremorKey));
        }

        using var reopened = new FileSettingsStore(folder.Path);
        // The default of -1 tells a missing entry from a stored 0, which scanning has here.
        Assert.Equal(30, reopened.GetInt(SoundVolume.Key, -1));
        Assert.Equal(0, reopened.GetInt(SwitchScanning.OnKey, -1));
        Assert.Equal(2000, reopened.GetInt(SwitchScanning.StepKey, -1));
        Assert.Equal(500, reopened.GetInt(SwitchScanning.TremorKey, -1));
        // Only settings are taken over; level progress must not appear in the settings file.
        Assert.False(reopened.TryGetInt("Level1", out _));
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void ChoosingInTheCornerWritesTheSettingsFileOnly()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { ["Level1"] = 1 });
        // Read after the start, so only what the clicks do can make a difference.
        byte[] prefsBefore = File.ReadAllBytes(game.Folder.File(FilePreferenceStore.FileName));

        game.Click("Sound Quiet");
        game.Click("Switch Play");
        game.Click("Scanning On");
        game.Click("Two Switches");
        game.Click("Step 4");
        game.Click("Tremor 1");

        Assert.Equal(prefsBefore, File.ReadAllBytes(game.Folder.File(FilePreferenceStore.FileName)));
        using var settings = game.ReopenSettings();
        // The values follow the order of GrownUpSetting.Keys: volume in percent, scanning on, two
        // switches, then step and tremor in milliseconds, so "Step 4" is stored as 4000.
        Assert.Equal(
            [30, 1, 2, 4000, 1000],
            GrownUpSetting.Keys.Select(k => settings.GetInt(k, -1)));
    }
}
