/*
 * Exercises FilePreferenceStore against a real temporary folder: what it writes to the preferences
 * file, what it refuses, what it keeps in memory and how two stores share one folder. Most tests
 * write through one store, dispose it, then open another on the same folder, so that the second
 * can only know what reached the disk. The file itself is also parsed or compared as text where
 * its form matters. Stores opened in one test share a diagnostics writer, so an empty writer at
 * the end means that none of them complained.
 */
using System.Text.Json;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _diagnostics = new();

    private string PrefsPath => _folder.File(FilePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EntriesSurviveARestartAsAPlainJsonObject()
    {
        using (var store = Open())
        {
            store.SetInt("Level1", 1);
            store.SetInt("Level2", -7);
            store.SetInt("best", int.MaxValue);
            store.SetString("name", "Ana");
            store.SetInt("was-number", 4);
            // The same key changes type here, so the later text has to replace the number and not
            // sit beside it; the property listing below would show a second entry.
            store.SetString("was-number", "now a text");
            store.SetInt("gone", 3);
            store.DeleteKey("gone");
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("Level1"));
        Assert.Equal(-7, reopened.GetInt("Level2"));
        Assert.Equal(int.MaxValue, reopened.GetInt("best"));
        Assert.Equal("Ana", reopened.GetString("name", "?"));
        Assert.Equal("now a text", reopened.GetString("was-number", "?"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(0, reopened.GetInt("gone"));
        // a text read as a number, and a number read as a text
        Assert.Equal(0, reopened.GetInt("name"));
        Assert.Equal("fallback", reopened.GetString("Level1", "fallback"));

        // a person (or any JSON tool) can read it: numbers stay numbers, one entry per line
        string text = File.ReadAllText(PrefsPath);
        using var json = JsonDocument.Parse(text);
        // Ordinal order puts capitals before small letters, so "Level2" comes before "best". The
        // list is complete, which also proves that the deleted "gone" left no entry behind.
        Assert.Equal(
            ["Level1:Number", "Level2:Number", "best:Number", "name:String", "was-number:String"],
            json.RootElement.EnumerateObject().Select(p => $"{p.Name}:{p.Value.ValueKind}").Order(StringComparer.Ordinal));
        // Pins the layout: two spaces of indent, a bare line feed, and a comma because other
        // entries follow.
        Assert.Contains("\n  \"Level1\": 1,\n", text);
        Assert.Equal("", _diagnostics.ToString());
    }

    public static TheoryData<string> Texts =>
    [
        "",
        "Ana",
        "Zoë, Chloé, Søren, Łucja",
        "日本語のテキスト",
        "שָׁלוֹם עֲלֵיכֶם",
        "emoji 🐢🦄 and a family 👩‍👩‍👧",
        "quotes \" ' ` and a \\ backslash",
        "line\nbreaks\r\nand\ttabs",
        "\0 NUL and \u0001\u001f\u007f controls",
        "\u2028\u2029 separators",
        "e\u0301 combining accent",
        "\uFEFF leading byte order mark",
        "</script><!-- -->",
        "\uFFFE\uFFFF non-characters",
        "  spaces around  ",
    ];

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextsRoundTripExactlyAsValuesAndKeys(string text)
    {
        // The prefix keeps the key from being empty when the text is, and puts the difficult
        // characters inside a property name as well as a value.
        string key = "k" + text;
        using (var store = Open())
        {
            store.SetString(key, text);
            Assert.Equal(text, store.GetString(key, "<missing>"));
        }

        using var reopened = Open();
        Assert.Equal(text, reopened.GetString(key, "<missing>"));
        // Parsing the raw bytes requires valid UTF-8 without a byte order mark at the start, which
        // File.ReadAllText would have quietly skipped.
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(text, json.RootElement.GetProperty(key).GetString());
    }

    [Theory]
    [InlineData("lone high surrogate")]
    [InlineData("lone low surrogate")]
    [InlineData("pair reversed")]
    [InlineData("high before a letter")]
    [InlineData("good pair then a lone high")]
    public void TextThatIsNotValidUnicodeIsRefused(string label)
    {
        // The test data carries labels and the text is built here, because attribute strings are
        // stored as UTF-8, which cannot hold a lone surrogate.
        string bad = label switch
        {
            "lone high surrogate" => "\ud83d",
            "lone low surrogate" => "x\ude00",
            "pair reversed" => "\ude00\ud83d",
            "high before a letter" => "\ud83dx",
            _ => "🐢\ud83d",
        };
        using var store = Open();

        Assert.Throws<ArgumentException>(() => store.SetString("name", bad));
        Assert.Throws<ArgumentException>(() => store.SetString(bad, "fine"));
        Assert.Throws<ArgumentException>(() => store.SetInt(bad, 1));

        Assert.False(store.HasKey("name"));
        // Checked after three refused writes: a refusal has to come before anything reaches the
        // disk, and opening a store does not create the preferences file either.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void MissingArgumentsAreRefused()
    {
        using var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
    }

    [Fact]
    public void AWriteThatChangesNothingLeavesTheFilesAlone()
    {
        using var store = Open();
        store.SetInt("Level1", 1);
        store.SetString("name", "Ana");
        // With the backup gone, a later replacement of the file would show as an extra name in the
        // listing, even if both writes fell within one tick of the file system's clock.
        File.Delete(_folder.File(FilePreferenceStore.BackupFileName));
        DateTime written = File.GetLastWriteTimeUtc(PrefsPath);
        string[] files = _folder.FileNames();

        // The three ways to change nothing: the same number, the same text, and deleting a key
        // that is absent.
        store.SetInt("Level1", 1);
        store.SetString("name", "Ana");
        store.DeleteKey("never-set");

        // a replaced file would leave a fresh backup beside it
        Assert.Equal(files, _folder.FileNames());
        Assert.Equal(written, File.GetLastWriteTimeUtc(PrefsPath));

        // the file looks touched since: the store checks it and still finds nothing to write
        var touched = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(PrefsPath, touched);
        store.SetInt("Level1", 1);
        Assert.Equal(files, _folder.FileNames());
        Assert.Equal(touched, File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Fact]
    public void ReadsComeFromMemoryWithoutAllocating()
    {
        using var store = Open();
        // Seventeen keys cover three cases in each round: indexes 0 to 11 hold numbers, 12 holds a
        // text and 13 to 16 stay absent. They are built once, up front, because building them
        // inside the round would itself allocate.
        string[] keys = [.. Enumerable.Range(1, 17).Select(i => "Level" + i)];
        for (int i = 0; i < 12; i++)
        {
            store.SetInt(keys[i], 1);
        }

        store.SetString(keys[12], "a text");

        // nothing left on disk to read from
        foreach (string file in Directory.GetFiles(_folder.Path))
        {
            File.Delete(file);
        }

        int Round()
        {
            int sum = 0;
            foreach (string key in keys)
            {
                // A number adds 1 + 10 + 0 = 11, the text adds 0 + 10 + 6 = 16 and an absent key
                // adds 0, so a wrong answer from any of the three reads changes the sum.
                sum += store.GetInt(key) + (store.HasKey(key) ? 10 : 0) + store.GetString(key, "").Length;
            }

            return sum;
        }

        // what this thread allocates over a thousand rounds
        long Allocated(out int total)
        {
            total = 0;
            // The counter belongs to this thread, so allocations by tests running on other threads
            // do not disturb the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                total += Round();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // past compilation first, of the very loop that measures too: its first long run is compiled anew while it
        // runs, and a method's tier-up may allocate on the calling thread. The runtime puts tier-ups off while other
        // tests keep it compiling, so this goes on until a measured run is clean (a read that allocates never is)
        for (int run = 0; run < 50; run++)
        {
            Allocated(out _);
        }

        var settled = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Ends at the first clean run or after ten seconds. Running out of time does not fail
        // here; the assertion below measures once more and decides.
        while (Allocated(out _) != 0 && DateTime.UtcNow < settled)
        {
        }

        Assert.Equal(0, Allocated(out int total));
        // 1000 * (132 + 10 + 6) = 148000, which proves that the measured rounds really read the
        // values after the files were deleted.
        Assert.Equal(1000 * ((12 * 11) + 10 + "a text".Length), total);
    }

    [Fact]
    public void StaleTemporaryFilesAreRemovedAtStartAndNothingElse()
    {
        // Holds a valid entry, so the HasKey check below can tell a file that was merely removed
        // from one that was loaded first.
        string stale = _folder.File("prefs.json.4242.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(stale, "{\"Level1\": 1}");
        File.WriteAllText(_folder.File("notes.txt"), "mine");
        File.WriteAllText(_folder.File("prefs.json.corrupt-20200101T000000000Z"), "old");

        using var store = Open();

        Assert.False(File.Exists(stale));
        Assert.False(store.HasKey("Level1"));
        // The lock file comes from opening the store; the unrelated note and the older set-aside
        // file must both survive the clean-up.
        Assert.Equal(["notes.txt", "prefs.json.corrupt-20200101T000000000Z", "prefs.lock"], _folder.FileNames());
    }

    [Fact]
    public void TwoStoresOnOneFolderKeepEachOthersEntries()
    {
        // Both stores open before the first write, so neither can have loaded the other's entries
        // at its start.
        using var first = Open();
        using var second = Open();

        first.SetInt("first", 1);
        second.SetInt("second", 2);
        first.SetInt("first", 3);
        second.SetString("name", "Ana");

        // each write picked up what the other had written
        Assert.Equal(3, second.GetInt("first"));
        // Reads come from memory, so the first store knows "second" only because its own later
        // write, which set "first" to 3, read the file again.
        Assert.Equal(2, first.GetInt("second"));
        using var fresh = Open();
        Assert.Equal(3, fresh.GetInt("first"));
        Assert.Equal(2, fresh.GetInt("second"));
        Assert.Equal("Ana", fresh.GetString("name", "?"));
    }

    private FilePreferenceStore Open() => new(_folder.Path, _diagnostics);
}
