/*
 * Puts damaged, missing or hand-edited files in place of prefs.json and its backup, then opens a
 * store and checks what it loads, reports and leaves in the folder. Open gives the stores of a
 * test the same folder, diagnostics writer and fixed clock. Names of files moved aside are
 * therefore predictable, and Lines keeps counting messages across reopenings.
 */
using System.Text;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>Loading from files that a crash, a full disk or a person's editor left behind.</summary>
public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// Fixes the stamp in the moved file's name: 09:26:53.589 UTC on 14 March 2025 becomes
    /// 20250314T092653589Z.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 14, 9, 26, 53, 589, TimeSpan.Zero);
    private const string CorruptName = "prefs.json.corrupt-20250314T092653589Z";

    /// <summary>
    /// Contents that must be refused as a whole. Several spell out a valid Level1, Level2 or name
    /// before the damage, so a store that kept the readable part would be caught. In the "1 MiB and
    /// 1 byte" entry the 12 is the text around the value, 10 bytes before it and 2 after, which
    /// makes the file exactly 1,048,577 bytes.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Unreadable = new()
    {
        ["zero-length"] = [],
        // what a crash after delayed allocation leaves on ext4
        ["NUL bytes"] = new byte[4096],
        ["truncated"] = "{\n  \"Level1\": 1,\n  \"Level2\": 1,\n  \"na"u8.ToArray(),
        ["no closing brace"] = "{\n  \"Level1\": 1,\n  \"Level2\": 1\n"u8.ToArray(),
        ["garbage"] = "this is not JSON at all \u0001\u0002"u8.ToArray(),
        ["invalid UTF-8"] = [.. "{\"name\": \""u8, 0xC3, 0x28, .. "\"}"u8],
        // a key must come back as the very same text; a value like this one is kept as an ignored entry instead
        ["lone surrogate escape in a key"] = "{\"\\ud800\": 1}"u8.ToArray(),
        ["NaN"] = "{\"Level1\": NaN}"u8.ToArray(),
        ["UTF-16 that breaks off mid-character"] = [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"Level1\": 1}"), 0x20],
        ["UTF-16 with a lone surrogate"] = [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"name\": \""), 0x00, 0xD8, .. Encoding.Unicode.GetBytes("\"}")],
        ["a list value broken off"] = "{\"Level1\": [1, 2"u8.ToArray(),
        ["invalid UTF-8 in a list value"] = [.. "{\"names\": [\""u8, 0xC3, 0x28, .. "\"]}"u8],
        ["a list at the top"] = "[1, 2]"u8.ToArray(),
        ["a number at the top"] = "1"u8.ToArray(),
        ["a text at the top"] = "\"Level1\""u8.ToArray(),
        ["null at the top"] = "null"u8.ToArray(),
        ["text after the object"] = "{\"Level1\": 1} and more"u8.ToArray(),
        ["huge"] = Encoding.UTF8.GetBytes("{\"name\": \"" + new string('a', (1 << 20) + 1) + "\"}"),
        ["1 MiB and 1 byte"] = Encoding.UTF8.GetBytes("{\"name\": \"" + new string('a', (1 << 20) + 1 - 12) + "\"}"),
        ["10 MB"] = Encoding.UTF8.GetBytes("{\"name\": \"" + new string('a', 10_000_000) + "\"}"),
    };

    private readonly TempFolder _folder = new();
    private readonly StringWriter _diagnostics = new();

    private string PrefsPath => _folder.File(FilePreferenceStore.FileName);

    private string BackupPath => _folder.File(FilePreferenceStore.BackupFileName);

    /// <summary>
    /// Pairs each content with and without a backup, 20 contents giving 40 cases. The name is
    /// passed, not the bytes, which keeps 10 MB arrays out of the test data.
    /// </summary>
    public static MatrixTheoryData<string, bool> Cases => new([.. Unreadable.Keys], [true, false]);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnUnreadableFileIsMovedAsideAndTheBackupOrNothingLoaded(string kind, bool withBackup)
    {
        byte[] content = Unreadable[kind];
        byte[]? backup = null;
        if (withBackup)
        {
            // the backup holds the state before the last write
            using var earlier = Open();
            earlier.SetInt("Level1", 1);
            // This second write makes the backup hold Level1 but not Level2, which is how the
            // checks below tell the backup's state from the latest one.
            earlier.SetInt("Level2", 1);
            backup = File.ReadAllBytes(BackupPath);
        }

        File.WriteAllBytes(PrefsPath, content);

        using (var store = Open())
        {
            Assert.Equal(withBackup, store.HasKey("Level1"));
            // False with or without a backup: the backup predates Level2, and a damaged file that
            // mentions it must not be read in part.
            Assert.False(store.HasKey("Level2"));
            Assert.False(store.HasKey("name"));

            string line = Assert.Single(Lines());
            Assert.Contains(PrefsPath, line);
            Assert.Contains(CorruptName, line);
            Assert.Equal(content, File.ReadAllBytes(_folder.File(CorruptName)));
            // Loading moves the bad file away but writes no replacement; prefs.json returns with
            // the SetInt below.
            Assert.False(File.Exists(PrefsPath));

            store.SetInt("after", 1);
        }

        // the next write left the corrupt file and the backup's old content alone and wrote a good file
        Assert.Equal(content, File.ReadAllBytes(_folder.File(CorruptName)));
        if (backup is not null)
        {
            Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("after"));
        // Level1 came from the backup into memory, and the write of "after" must have carried it
        // into the new file.
        Assert.Equal(withBackup ? 1 : 0, reopened.GetInt("Level1"));
        // Still the one line from the first opening, so the reopened store found nothing to
        // complain about.
        Assert.Single(Lines());
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackup()
    {
        using (var earlier = Open())
        {
            earlier.SetInt("Level1", 1);
            earlier.SetInt("Level2", 1);
        }

        File.Delete(PrefsPath);

        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("Level1"));
            // The backup is one write behind, so the last change before the loss is gone.
            Assert.False(store.HasKey("Level2"));
            Assert.Contains(FilePreferenceStore.BackupFileName, Assert.Single(Lines()));
            store.SetInt("Level3", 1);
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("Level1"));
        Assert.Equal(1, reopened.GetInt("Level3"));
    }

    [Fact]
    public void WhenTheBackupIsUnreadableTooBothAreKeptAndTheStoreStartsEmpty()
    {
        File.WriteAllText(PrefsPath, "{\"Level1\": ");
        File.WriteAllText(BackupPath, "{\"Level1\": tru");

        using var store = Open();

        Assert.False(store.HasKey("Level1"));
        Assert.Equal(2, Lines().Length);
        Assert.Equal("{\"Level1\": ", File.ReadAllText(_folder.File(CorruptName)));
        Assert.Equal("{\"Level1\": tru", File.ReadAllText(_folder.File("prefs.json.bak.corrupt-20250314T092653589Z")));
        // The full listing shows that neither file remains under its old name. The lock file is
        // there as well while the store is open.
        Assert.Equal(
            ["prefs.json.bak.corrupt-20250314T092653589Z", CorruptName, "prefs.lock"],
            _folder.FileNames());
    }

    [Fact]
    public void ACorruptFileNeverReplacesOneMovedAsideBefore()
    {
        // With the clock standing still, the three files ask for the same name; the later ones
        // must get -1 and -2 instead of overwriting.
        File.WriteAllText(PrefsPath, "first");
        Open().Dispose();
        File.WriteAllText(PrefsPath, "second");
        Open().Dispose();
        File.WriteAllText(PrefsPath, "third");
        Open().Dispose();

        Assert.Equal("first", File.ReadAllText(_folder.File(CorruptName)));
        Assert.Equal("second", File.ReadAllText(_folder.File(CorruptName + "-1")));
        Assert.Equal("third", File.ReadAllText(_folder.File(CorruptName + "-2")));
        Assert.Equal(3, Lines().Length);
    }

    [Fact]
    public void AFileSpoiledWhileTheGameRunsIsMovedAsideAtTheNextWrite()
    {
        using var store = Open();
        store.SetInt("Level1", 1);
        // Spoils the file behind the open store's back. The next SetInt has to notice this and
        // still save Level1, which the file no longer holds.
        File.WriteAllBytes(PrefsPath, new byte[64]);

        store.SetInt("Level2", 1);

        Assert.Equal(new byte[64], File.ReadAllBytes(_folder.File(CorruptName)));
        Assert.Single(Lines());
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("Level1"));
        Assert.Equal(1, reopened.GetInt("Level2"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileSavedAsUtf16WithItsByteOrderMarkLoadsAndIsWrittenBackAsUtf8(bool bigEndian)
    {
        // The "odd" list is no value the store can serve, and its escape names half a surrogate
        // pair. It must be reported and hidden from HasKey, yet written back unchanged.
        const string text = "{\r\n  \"Level1\": 1,\r\n  \"name\": \"Zoë 日本\",\r\n  \"odd\": [1, \"\\ud800\"]\r\n}\r\n";
        var utf16 = new UnicodeEncoding(bigEndian, byteOrderMark: true);
        // GetBytes never emits the byte order mark, so the preamble is put in front: FE FF for big
        // endian, FF FE for little endian.
        File.WriteAllBytes(PrefsPath, [.. utf16.GetPreamble(), .. utf16.GetBytes(text)]);

        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("Level1"));
            Assert.Equal("Zoë 日本", store.GetString("name", "?"));
            Assert.False(store.HasKey("odd"));
            store.SetInt("Level2", 2);
        }

        byte[] written = File.ReadAllBytes(PrefsPath);
        // GetString would keep a leading byte order mark as a character, so this also proves that
        // none was written. The CRLF line ends have become LF.
        Assert.Equal("{\n  \"Level1\": 1,\n  \"Level2\": 2,\n  \"name\": \"Zoë 日本\",\n  \"odd\": [1, \"\\ud800\"]\n}\n", Encoding.UTF8.GetString(written));
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains(FilePreferenceStore.CorruptMarker, StringComparison.Ordinal));
        Assert.Contains("\"odd\"", Assert.Single(Lines()));
    }

    [Fact]
    public void AHandEditedFileWithCommentsAndAByteOrderMarkLoads()
    {
        // Besides the mark and the comment, the comma after the last entry must be accepted, all
        // without a diagnostic line.
        File.WriteAllBytes(PrefsPath, [.. "\uFEFF"u8, .. "{\n  // unlocked by hand\n  \"Level1\": 1,\n  \"name\": \"Ana\",\n}\n"u8]);

        using var store = Open();

        Assert.Equal(1, store.GetInt("Level1"));
        Assert.Equal("Ana", store.GetString("name", "?"));
        Assert.Empty(Lines());
    }

    private FilePreferenceStore Open() => new(_folder.Path, _diagnostics, new FixedClock(Now));

    private string[] Lines() => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
