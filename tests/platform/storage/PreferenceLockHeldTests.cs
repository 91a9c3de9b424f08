/*
 * Runs a store against a helper process that holds prefs.lock, and compares what the store
 * remembers with what the file contains before and after the release. The store saves late changes
 * from another thread, so the tests poll the disk through WaitUntil instead of checking once. For
 * the same reason the diagnostics go through a synchronized writer, and Lines takes that writer's
 * lock before reading the text beneath it.
 */
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// prefs.lock held by another process for longer than a write can wait (a copy of the game that hangs mid-write):
/// the change is kept in memory, the caller goes on, and the change reaches the file once the lock is free.
/// </summary>
public sealed class PreferenceLockHeldTests : IDisposable
{
    // a guard against a hang, not a speed check
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();
    private readonly StringWriter _text = new();
    private readonly TextWriter _diagnostics;

    public PreferenceLockHeldTests() => _diagnostics = TextWriter.Synchronized(_text);

    public enum Saved
    {
        WithoutAnotherWrite,
        AtDispose,
    }

    private string PrefsPath => _folder.File(FilePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(Saved.WithoutAnotherWrite)]
    [InlineData(Saved.AtDispose)]
    public void AWriteWhileTheLockIsHeldIsKeptInMemoryAndSavedOnceItIsFree(Saved saved)
    {
        var store = new FilePreferenceStore(_folder.Path, _diagnostics);
        store.SetInt("Level1", 1);
        // The lock is taken after Level1 was written, so the file already exists and the missing
        // Level2 below can be put down to the lock.
        using var holder = PrefsWriterProcess.HoldLock(_folder.Path);

        store.SetInt("Level2", 2);

        Assert.Equal(2, store.GetInt("Level2"));
        Assert.Equal(0, OnDisk("Level2"));
        holder.Release();
        if (saved == Saved.AtDispose)
        {
            // No waiting here: Dispose has to bring the pending change to disk before it returns,
            // since the file is reopened right after.
            store.Dispose();
        }
        else
        {
            // No further Set call follows the release, so the store has to retry by itself for
            // this to come true.
            WaitUntil(() => OnDisk("Level2") == 2, "Level2 on disk after the lock was let go");
            store.Dispose();
        }

        using var reopened = new FilePreferenceStore(_folder.Path, _diagnostics);
        Assert.Equal(1, reopened.GetInt("Level1"));
        Assert.Equal(2, reopened.GetInt("Level2"));
        Assert.DoesNotContain(_folder.FileNames(), name => name.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void ALockThatStaysHeldIsOneLineAndEveryChangeMeanwhileIsSaved()
    {
        using var store = new FilePreferenceStore(_folder.Path, _diagnostics);
        using var holder = PrefsWriterProcess.HoldLock(_folder.Path);

        for (int level = 1; level <= 5; level++)
        {
            store.SetInt("Level" + level, level);
        }

        // Waiting for the report first makes the SetString below a change that comes after it; the
        // single line asserted later shows that such a change adds no second report.
        WaitUntil(() => Lines().Length > 0, "a line about the held lock");
        store.SetString("name", "Ana");
        holder.Release();
        // Level5 and the name were set on either side of the report, so both are awaited before
        // the other levels are checked.
        WaitUntil(() => OnDisk("Level5") == 5 && File.ReadAllText(PrefsPath).Contains("Ana", StringComparison.Ordinal), "every change on disk");

        string line = Assert.Single(Lines());
        Assert.Contains(FilePreferenceStore.LockFileName, line);
        Assert.Contains("held by another copy of the game", line);
        for (int level = 1; level <= 5; level++)
        {
            Assert.Equal(level, OnDisk("Level" + level));
        }
    }

    [Fact]
    public void AStoreOpenedWhileTheLockIsHeldLoadsTheFile()
    {
        using (var first = new FilePreferenceStore(_folder.Path, _diagnostics))
        {
            first.SetInt("Level3", 3);
        }

        using var holder = PrefsWriterProcess.HoldLock(_folder.Path);
        using var store = new FilePreferenceStore(_folder.Path, _diagnostics);

        Assert.Equal(3, store.GetInt("Level3"));
        Assert.Empty(Lines());
        holder.Release();
    }

    private int OnDisk(string key)
    {
        // A second store reads the file itself, not the first store's memory. Its own writer keeps
        // its messages out of the lines the tests count, and a held lock does not stop it from
        // loading.
        using var fresh = new FilePreferenceStore(_folder.Path, new StringWriter());
        return fresh.GetInt(key);
    }

    private string[] Lines()
    {
        // the synchronized writer locks itself while the store's retry writes from another thread
        lock (_diagnostics)
        {
            return _text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            // Turns a condition that never comes true into a failure naming what was awaited,
            // instead of an endless loop.
            Assert.True(DateTime.UtcNow < deadline, $"waited in vain for {what}");
            Thread.Sleep(20);
        }
    }
}
