/*
 * Runs the preference store, the settings store and the house ads against one folder that refuses
 * writes, and counts the lines that come out. The three share a single StorageReport, which writes
 * to the test's StringWriter, so a repeated complaint from any of them shows up as an extra line.
 * One test goes through the kinds of trouble, each set up by Make before a store opens; the other
 * breaks, mends and breaks the folder again under stores that stay open.
 */
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// One trouble of the data folder is one line, though three files are kept there (prefs.json, settings.json and the
/// ad package's house-ads.json) and each of them is written again and again.
/// </summary>
public sealed class StorageReportTests : IDisposable
{
    private readonly TempFolder _parent = new();
    private readonly StringWriter _diagnostics = new();

    public enum Trouble
    {
        FileInsteadOfFolder,
        FileInsteadOfAFolderAbove,
        ReadOnly,
        FullDisk,
        NameTooLong,
        MayNotBeEntered,
    }

    public void Dispose()
    {
        // Has to come before the removal: a folder with no permission bits cannot be listed or
        // deleted by a normal user. Does nothing when the test made no locked folder.
        PreferenceUnusableFolderTests.Unlock(_parent);
        _parent.Dispose();
    }

    [Theory]
    [InlineData(Trouble.FileInsteadOfFolder, StorageFault.FileInsteadOfFolder)]
    [InlineData(Trouble.FileInsteadOfAFolderAbove, StorageFault.FileInsteadOfFolder)]
    [InlineData(Trouble.ReadOnly, "read-only")]
    [InlineData(Trouble.FullDisk, "the disk is full")]
    [InlineData(Trouble.NameTooLong, "longer than the system allows")]
    [InlineData(Trouble.MayNotBeEntered, "permission denied")]
    public void OneTroubleOfTheDataFolderIsOneLineForEveryFileKeptThere(Trouble trouble, string cause)
    {
        // Declared first so that it is disposed last: the trouble still holds while the stores
        // below are disposed. Null, where Make has nothing to undo, is accepted by using.
        using var undo = Make(trouble, out string folder);
        var report = new StorageReport(_diagnostics);
        var clock = new ManualClock();

        using (var prefs = new FilePreferenceStore(folder, report))
        using (var settings = new FileSettingsStore(folder, report, prefs, ["Volume"]))
        {
            var house = new HouseNetwork(AdTestSetup.HouseCards, clock, TimeSpan.FromMinutes(3), folder, report);
            for (int i = 1; i <= 3; i++)
            {
                prefs.SetInt($"Level{i}", i);
                settings.SetInt("Volume", 10 * i);
                Assert.NotNull(Ask(house).Card);
                // Four minutes is more than the three given to HouseNetwork above.
                clock.Advance(TimeSpan.FromMinutes(4));
            }

            // the game plays on from memory
            Assert.Equal(3, prefs.GetInt("Level3"));
            Assert.Equal(30, settings.GetInt("Volume", 0));
        }

        // Counted after both stores are disposed, so a line written while closing would fail the
        // test too.
        string line = Assert.Single(Lines());
        Assert.Contains(cause, line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSameTroubleIsNewsAgainOnceAWriteInTheFolderHasSucceeded()
    {
        using var data = new TempFolder();
        var report = new StorageReport(_diagnostics);
        using var prefs = new FilePreferenceStore(data.Path, report);
        using var settings = new FileSettingsStore(data.Path, report);

        using (ReadOnlyFolder.Make(data.Path))
        {
            prefs.SetInt("Level1", 1);
            settings.SetInt("Volume", 30);
        }

        // The folder is writable here, and this write goes through prefs, while settings is the
        // first to fail afterwards: a success by one store must renew the report for the other.
        prefs.SetInt("Level2", 2);
        using (ReadOnlyFolder.Make(data.Path))
        {
            settings.SetInt("Volume", 60);
            prefs.SetInt("Level3", 3);
        }

        // One line for each read-only spell; four would mean a line per failed write, one that the
        // success between went unnoticed.
        Assert.Equal(2, Lines().Length);
    }

    /// <summary>A data folder with <paramref name="trouble"/>; disposing gives the test folder back as it can be removed.</summary>
    private IDisposable? Make(Trouble trouble, out string folder)
    {
        switch (trouble)
        {
            case Trouble.FileInsteadOfFolder:
                folder = _parent.File("data");
                File.WriteAllText(folder, "");
                return null;
            case Trouble.FileInsteadOfAFolderAbove:
                File.WriteAllText(_parent.File("above"), "");
                // The path runs through a plain file, so the folder cannot be created either.
                folder = Path.Combine(_parent.File("above"), "data");
                return null;
            case Trouble.ReadOnly:
                // The test's own folder is the one made read-only, so the returned object must be
                // disposed before _parent can be removed.
                folder = _parent.Path;
                return ReadOnlyFolder.Make(folder);
            case Trouble.FullDisk:
                Directory.CreateDirectory(_parent.File("disk"));
                var disk = FullDisk.Mount(_parent.File("disk"));
                disk.Fill();
                folder = disk.Path;
                return disk;
            case Trouble.NameTooLong:
                folder = PreferenceUnusableFolderTests.Make(_parent, PreferenceUnusableFolderTests.Unusable.NameTooLong);
                return null;
            default:
                // Skips the test on Windows and for a privileged user; Dispose, not the returned
                // value, unlocks the folder.
                folder = PreferenceUnusableFolderTests.Make(_parent, PreferenceUnusableFolderTests.Unusable.InsideAFolderThatMayNotBeEntered);
                return null;
        }
    }

    private static AdAnswer Ask(HouseNetwork house) =>
        house.RequestAsync(new AdRequest("p", AdFormat.Interstitial), CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// The piece after the final line break is empty and dropped, so "a\n" counts as one line.
    /// </summary>
    private string[] Lines() => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
