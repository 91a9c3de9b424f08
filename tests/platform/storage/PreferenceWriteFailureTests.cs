using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// Writes that the file system refuses: the folder swapped for a plain file (the lock cannot even be opened), a
/// non-empty directory where the backup goes (the temporary file is written and flushed, then the replace fails),
/// a read-only folder (see <see cref="ReadOnlyFolder"/> for how, also as root) and a full disk (a small tmpfs, root
/// only: the temporary file cannot be written).
/// </summary>
public sealed class PreferenceWriteFailureTests : IDisposable
{
    private readonly TempFolder _parent = new();
    private readonly StringWriter _diagnostics = new();
    private ReadOnlyFolder? _readOnly;
    private FullDisk? _disk;

    public enum Breakage
    {
        FolderSwappedForAFile,
        DirectoryWhereTheBackupGoes,
        ReadOnlyFolder,
        FullDisk,
    }

    public enum Retry
    {
        NextWrite,
        Dispose,
    }

    public static MatrixTheoryData<Breakage, Retry> Cases =>
        new(Enum.GetValues<Breakage>(), [Retry.NextWrite, Retry.Dispose]);

    public static TheoryData<Breakage> Breakages => [.. Enum.GetValues<Breakage>()];

    private string Folder => _parent.File("data");

    private string Aside => _parent.File("data-aside");

    public void Dispose()
    {
        _readOnly?.Dispose();
        _disk?.Dispose();
        _parent.Dispose();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailedWriteKeepsTheOldFileAndTheValueAndIsSavedLater(Breakage breakage, Retry retry)
    {
        Prepare(breakage);
        var store = new FilePreferenceStore(Folder, _diagnostics);
        store.SetInt("Level1", 1);
        byte[] before = File.ReadAllBytes(Path.Combine(Folder, FilePreferenceStore.FileName));

        string survivingFolder = Break(breakage);
        store.SetInt("Level2", 1);

        Assert.Equal(1, store.GetInt("Level2"));
        string line = Assert.Single(Lines());
        Assert.Contains(Path.Combine(Folder, FilePreferenceStore.FileName), line);
        Assert.Contains(CauseWords(breakage), line);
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

    [Theory]
    [MemberData(nameof(Breakages))]
    public void TheSameFailureIsReportedOnceWhileItLasts(Breakage breakage)
    {
        // each try writes a temporary file of a new name: the line names the cause, not the file
        Prepare(breakage);
        using var store = new FilePreferenceStore(Folder, _diagnostics);
        store.SetInt("Level1", 1);
        Break(breakage);

        store.SetInt("Level2", 1);
        store.SetInt("Level3", 1);
        store.SetInt("Level3", 1);
        store.SetString("name", "Ana");

        Assert.Single(Lines());
        Assert.Equal(1, store.GetInt("Level3"));
        Repair(breakage);
    }

    [Fact]
    public void AStoreOpenedInAReadOnlyFolderLoadsItsEntriesAndSaysSoOnceWhenItCannotWrite()
    {
        using (var first = new FilePreferenceStore(Folder, _diagnostics))
        {
            first.SetInt("Level1", 1);
        }

        Break(Breakage.ReadOnlyFolder);
        var store = new FilePreferenceStore(Folder, _diagnostics);
        Assert.Equal(1, store.GetInt("Level1"));
        Assert.Empty(Lines());

        store.SetInt("Level2", 1);
        store.SetInt("Level3", 1);
        store.Dispose();

        Assert.Contains("read-only", Assert.Single(Lines()));
        Assert.Equal(1, store.GetInt("Level3"));
    }

    /// <summary>What the one line says the trouble is.</summary>
    private static string CauseWords(Breakage breakage) => breakage switch
    {
        Breakage.ReadOnlyFolder => "read-only",
        Breakage.FullDisk => "the disk is full",
        _ => "",
    };

    /// <summary>What has to be in place before the store first opens the folder.</summary>
    private void Prepare(Breakage breakage)
    {
        if (breakage == Breakage.FullDisk)
        {
            Directory.CreateDirectory(Folder);
            _disk = FullDisk.Mount(Folder);
        }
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
            case Breakage.ReadOnlyFolder:
                _readOnly = ReadOnlyFolder.Make(Folder);
                return Folder;
            case Breakage.FullDisk:
                _disk!.Fill();
                return Folder;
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
            case Breakage.ReadOnlyFolder:
                _readOnly!.MakeWritable();
                break;
            case Breakage.FullDisk:
                _disk!.Free();
                break;
            default:
                Directory.Delete(Path.Combine(Folder, FilePreferenceStore.BackupFileName), recursive: true);
                break;
        }
    }

    private string[] Lines() => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
