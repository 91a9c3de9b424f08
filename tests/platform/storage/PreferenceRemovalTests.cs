/*
 * Covers DeleteKeysKeepingCopy, which removes a set of keys after saving a copy of prefs.json
 * under a name built from a label and the clock. The tests compare three things: the returned
 * result and copy name, the store's memory, and the files in the folder. A failed copy must leave
 * the entries in memory and on disk. The clock is fixed, so copy names are known in advance and
 * two removals collide on purpose.
 */
using System.Text.Json;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>Removing a set of entries at once, with a copy of the file kept first so the removal can be undone by hand.</summary>
public sealed class PreferenceRemovalTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2031, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);
    private const string CopyName = "prefs.json.before-reset-20310506T070809123Z";

    private readonly TempFolder _parent = new();
    private readonly StringWriter _diagnostics = new();

    /// <summary>
    /// A subfolder of the temporary root, so that a test can move it away and put something else in
    /// its place.
    /// </summary>
    private string Folder => _parent.File("data");

    private string PrefsPath => Path.Combine(Folder, FilePreferenceStore.FileName);

    public void Dispose() => _parent.Dispose();

    [Fact]
    public void OnlyTheNamedEntriesGoAndTheCopyHoldsTheFileAsItWas()
    {
        byte[] before;
        using (var store = Open())
        {
            store.SetInt("Level1", 1);
            store.SetInt("Level2", 2);
            store.SetInt("Volume", 40);
            store.SetString("URL_PREFIX", "https://ads.example/");
            // Read after the last Set and before the removal, these are the bytes the copy has to
            // match exactly.
            before = File.ReadAllBytes(PrefsPath);

            // Level3 was never set; a missing key among the named ones does not turn the result
            // into false.
            Assert.True(store.DeleteKeysKeepingCopy(["Level1", "Level2", "Level3"], "before-reset", out string? copy));

            Assert.Equal(CopyName, copy);
            Assert.False(store.HasKey("Level1"));
            Assert.False(store.HasKey("Level2"));
            Assert.Equal(40, store.GetInt("Volume"));
        }

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Folder, CopyName)));
        using var reopened = Open();
        Assert.False(reopened.HasKey("Level1"));
        Assert.False(reopened.HasKey("Level2"));
        Assert.Equal(40, reopened.GetInt("Volume"));
        Assert.Equal("https://ads.example/", reopened.GetString("URL_PREFIX", ""));
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // Sorting the names makes the check independent of their order in the file.
        Assert.Equal(["URL_PREFIX", "Volume"], json.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal("", _diagnostics.ToString());
    }

    [Fact]
    public void ASecondRemovalAtTheSameMomentKeepsTheFirstCopy()
    {
        using var store = Open();
        store.SetInt("Level1", 1);
        Assert.True(store.DeleteKeysKeepingCopy(["Level1"], "before-reset", out _));
        // Level1 is set again beside a new Level2, so the two copies differ: Level2 in the first
        // one would mean it had been overwritten.
        store.SetInt("Level1", 1);
        store.SetInt("Level2", 2);

        Assert.True(store.DeleteKeysKeepingCopy(["Level1", "Level2"], "before-reset", out string? second));

        Assert.Equal(CopyName + "-1", second);
        Assert.Contains("\"Level1\"", File.ReadAllText(Path.Combine(Folder, CopyName)));
        Assert.DoesNotContain("\"Level2\"", File.ReadAllText(Path.Combine(Folder, CopyName)));
        Assert.Contains("\"Level2\"", File.ReadAllText(Path.Combine(Folder, second!)));
    }

    [Fact]
    public void NothingToRemoveWritesAndCopiesNothing()
    {
        using var store = Open();
        store.SetInt("Volume", 40);
        var written = File.GetLastWriteTimeUtc(PrefsPath);

        // Having nothing to remove counts as success, so callers must expect true together with a
        // null copy name.
        Assert.True(store.DeleteKeysKeepingCopy(["Level1", "Level2"], "before-reset", out string? copy));

        Assert.Null(copy);
        Assert.Equal(written, File.GetLastWriteTimeUtc(PrefsPath));
        // After a single write there is no backup yet, so the pattern would match a second file
        // just if a copy had been made.
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFiles(Folder, "prefs.json*").Select(Path.GetFileName));
    }

    [Fact]
    public void WhenNoCopyCanBeMadeNothingIsRemoved()
    {
        // Not a using declaration: the store has to be disposed by hand, after the folder is back
        // and before the file is reopened.
        var store = Open();
        store.SetInt("Level1", 1);
        // root writes into read-only folders: swap the folder for a plain file, which stops the lock and the copy
        string aside = _parent.File("data-aside");
        Directory.Move(Folder, aside);
        File.WriteAllText(Folder, "not a folder");

        Assert.False(store.DeleteKeysKeepingCopy(["Level1"], "before-reset", out string? copy));

        Assert.Null(copy);
        Assert.Equal(1, store.GetInt("Level1"));
        Assert.Contains("nothing was removed", _diagnostics.ToString());
        // The plain file occupies the folder's name and must go before the real folder can be
        // moved back.
        File.Delete(Folder);
        Directory.Move(aside, Folder);
        store.Dispose();
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("Level1"));
    }

    [Fact]
    public void ACopyThatCannotBeFinishedIsNotLeftBehindAndNothingIsRemoved()
    {
        Directory.CreateDirectory(Folder);
        // Declared outside the store's block, so the store is disposed before the disk is.
        using var disk = FullDisk.Mount(Folder);
        using (var store = Open())
        {
            // The long value pushes the copy past 2000 bytes, too much to slip into a small
            // remainder of free space.
            store.SetString("URL_PREFIX", new string('x', 2000));
            store.SetInt("Level1", 1);
            disk.Fill();

            Assert.False(store.DeleteKeysKeepingCopy(["Level1"], "before-reset", out string? copy));

            Assert.Null(copy);
            Assert.Equal(1, store.GetInt("Level1"));
            Assert.Empty(Directory.GetFiles(Folder, "prefs.json.before-reset-*"));
            Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
            // Gives the space back before the store is disposed at the end of this block.
            disk.Free();
        }
    }

    private FilePreferenceStore Open() => new(Folder, _diagnostics, new FixedClock(Now));
}
