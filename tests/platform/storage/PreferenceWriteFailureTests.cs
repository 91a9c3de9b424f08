using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// Writes that the file system refuses. The tests run as root, where a read-only folder still takes
/// writes, so the folder is broken in ways that stop root too: the folder is swapped for a plain file
/// (the lock cannot even be opened), or a non-empty directory sits where the backup goes (the
/// temporary file is written and flushed, then the replace fails).
/// </summary>
public sealed class PreferenceWriteFailureTests : IDisposable
{
    private readonly TempFolder _parent = new();
    private readonly StringWriter _diagnostics = new();

    public enum Breakage
    {
        FolderSwappedForAFile,
        DirectoryWhereTheBackupGoes,
    }

    public enum Retry
    {
        NextWrite,
        Dispose,
    }

    public static MatrixTheoryData<Breakage, Retry> Cases =>
        new([Breakage.FolderSwappedForAFile, Breakage.DirectoryWhereTheBackupGoes], [Retry.NextWrite, Retry.Dispose]);

    private string Folder => _parent.File("data");

    private string Aside => _parent.File("data-aside");

    public void Dispose() => _parent.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailedWriteKeepsTheOldFileAndTheValueAndIsSavedLater(Breakage breakage, Retry retry)
    {
        var store = new FilePreferenceStore(Folder, _diagnostics);
        store.SetInt("Level1", 1);
        byte[] before = File.ReadAllBytes(Path.Combine(Folder, FilePreferenceStore.FileName));

        string survivingFolder = Break(breakage);
        store.SetInt("Level2", 1);

        Assert.Equal(1, store.GetInt("Level2"));
        string line = Assert.Single(Lines());
        Assert.Contains(Path.Combine(Folder, FilePreferenceStore.FileName), line);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(survivingFolder, FilePreferenceStore.FileName)));
        Assert.Empty(Directory.GetFiles(survivingFolder, "*.tmp"));

        Repair(breakage);
        if (retry == Retry.NextWrite)
        {
            store.SetInt("Level3", 1);
        }

        store.Dispose();

        using var reopened = new FilePreferenceStore(Folder, _diagnostics);
        Assert.Equal(1, reopened.GetInt("Level1"));
        Assert.Equal(1, reopened.GetInt("Level2"));
        Assert.Equal(retry == Retry.NextWrite ? 1 : 0, reopened.GetInt("Level3"));
        Assert.Single(Lines());
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void TheSameFailureIsReportedOnceWhileItLasts()
    {
        using var store = new FilePreferenceStore(Folder, _diagnostics);
        store.SetInt("Level1", 1);
        Break(Breakage.FolderSwappedForAFile);

        store.SetInt("Level2", 1);
        store.SetInt("Level3", 1);
        store.SetInt("Level3", 1);

        Assert.Single(Lines());
        Assert.Equal(1, store.GetInt("Level3"));
        Repair(Breakage.FolderSwappedForAFile);
    }

    /// <summary>Breaks the data folder; returns where its old files can now be seen.</summary>
    private string Break(Breakage breakage)
    {
        switch (breakage)
        {
            case Breakage.FolderSwappedForAFile:
                Directory.Move(Folder, Aside);
                File.WriteAllText(Folder, "not a folder");
                return Aside;
            default:
                Directory.CreateDirectory(Path.Combine(Folder, FilePreferenceStore.BackupFileName, "in-the-way"));
                return Folder;
        }
    }

    private void Repair(Breakage breakage)
    {
        switch (breakage)
        {
            case Breakage.FolderSwappedForAFile:
                File.Delete(Folder);
                Directory.Move(Aside, Folder);
                break;
            default:
                Directory.Delete(Path.Combine(Folder, FilePreferenceStore.BackupFileName), recursive: true);
                break;
        }
    }

    private string[] Lines() => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
