using System.Text;
using System.Text.Json;
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// Entries a person's editor or another program left that are neither a whole number nor a text: the rest
/// of the file still loads, the entry reads as absent and stays in the file as it was.
/// </summary>
public sealed class PreferenceIgnoredEntryTests : IDisposable
{
    private static readonly JsonDocumentOptions HandEdited = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly TempFolder _folder = new();
    private readonly StringWriter _diagnostics = new();

    private string PrefsPath => _folder.File(FilePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, int> WholeNumbers => new()
    {
        { "3.0", 3 },
        { "3e0", 3 },
        { "4.00", 4 },
        { "30E-1", 3 },
        { "0.3e+1", 3 },
        { "1e2", 100 },
        { "-7.000", -7 },
        { "-0.0", 0 },
        { "0e999999999999", 0 },
        { "2147483647.000", int.MaxValue },
        { "2.147483647e9", int.MaxValue },
        { "-2147483648.0", int.MinValue },
        { "-21474836480e-1", int.MinValue },
    };

    [Theory]
    [MemberData(nameof(WholeNumbers))]
    public void AWholeNumberWrittenWithAPointOrAnExponentReadsAsThatNumber(string json, int expected)
    {
        WritePrefs($"{{\n  \"Level1\": 1,\n  \"Level4\": {json}\n}}\n");

        using (var store = Open())
        {
            Assert.Equal(expected, store.GetInt("Level4"));
            Assert.True(store.HasKey("Level4"));
            store.SetInt("Level2", 2);
        }

        // from then on it is stored as the plain number
        using var file = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(expected, file.RootElement.GetProperty("Level4").GetInt32());
        using var reopened = Open();
        Assert.Equal(expected, reopened.GetInt("Level4"));
        Assert.Equal(1, reopened.GetInt("Level1"));
        Assert.Equal("", _diagnostics.ToString());
    }

    public static TheoryData<string> Ignored =>
    [
        "4.5",
        "-0.5",
        "2147483647.5",
        // a double or a decimal would round this one to 3
        "3.000000000000000000000000000000001",
        "2147483648",
        "-2147483649",
        "1e10",
        "1e400",
        "1e-400",
        "null",
        "true",
        "false",
        "[]",
        "{}",
        "[1, 2, 3]",
        "{\"done\": 1, \"stars\": [3, 2.5]}",
        "{\n    \"done\": true,\n    \"when\": \"Tuesday\"\n  }",
        "[\"Zoë\", \"\\u00e9\\n\", \"\\ud800 alone\", \"日本\"]",
        "[1, /* two */ 2,]",
        // texts that are not valid Unicode: a lone high or low surrogate, escaped
        "\"\\ud800\"",
        "\"x\\udc00y\"",
        "\"\\ud83d\\u0041\"",
    ];

    [Theory]
    [MemberData(nameof(Ignored))]
    public void AnyOtherValueReadsAsAbsentAndStaysInTheFileUntilItsKeyIsWritten(string json)
    {
        WritePrefs($"{{\n  \"AdServer\": \"http://127.0.0.1:8080/ads/\",\n  \"Level1\": 1,\n  \"Level4\": {json},\n  \"Level5\": 5,\n  \"Level6\": 6\n}}\n");

        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("Level4"));
            Assert.Equal("none", store.GetString("Level4", "none"));
            Assert.False(store.HasKey("Level4"));

            // the rest of the file is not spoiled by it
            Assert.Equal(1, store.GetInt("Level1"));
            Assert.Equal(5, store.GetInt("Level5"));
            Assert.Equal("http://127.0.0.1:8080/ads/", store.GetString("AdServer", "none"));
            string line = Assert.Single(Lines());
            Assert.Contains(PrefsPath, line);
            Assert.Contains("\"Level4\"", line);
            Assert.Contains("ignored", line);
            Assert.Equal([FilePreferenceStore.FileName, FilePreferenceStore.LockFileName], _folder.FileNames());

            store.SetInt("Level2", 2);
            store.DeleteKey("Level6");
        }

        // the entry went through the rewrites as the very same bytes
        string written = File.ReadAllText(PrefsPath);
        Assert.Contains($"\n  \"Level4\": {json},\n", written);
        using (var file = JsonDocument.Parse(written, HandEdited))
        {
            Assert.Equal(json, file.RootElement.GetProperty("Level4").GetRawText());
            Assert.Equal(
                ["AdServer", "Level1", "Level2", "Level4", "Level5"],
                file.RootElement.EnumerateObject().Select(p => p.Name));
        }

        using (var reopened = Open())
        {
            Assert.False(reopened.HasKey("Level4"));
            Assert.Equal(2, reopened.GetInt("Level2"));
            Assert.Equal(1, reopened.GetInt("Level1"));

            // writing the key itself replaces the entry
            reopened.SetInt("Level4", 4);
        }

        using (var file = JsonDocument.Parse(File.ReadAllBytes(PrefsPath)))
        {
            Assert.Equal(4, file.RootElement.GetProperty("Level4").GetInt32());
        }

        using var last = Open();
        Assert.Equal(4, last.GetInt("Level4"));
        Assert.Equal(2, Lines().Length);
    }

    [Fact]
    public void EachIgnoredEntryIsReportedOnceByEachStore()
    {
        WritePrefs("{\"Level1\": 1, \"Level4\": 4.5, \"sound\": true}");

        using (var store = Open())
        {
            // every write reads the file again, and the entries are still there each time
            for (int i = 0; i < 5; i++)
            {
                store.SetInt("Level2", i);
            }

            store.SetString("name", "Ana");
            Assert.Equal(0, store.GetInt("Level4"));

            string[] lines = Lines();
            Assert.Equal(2, lines.Length);
            Assert.Single(lines, l => l.Contains("\"Level4\" is 4.5") && l.Contains(PrefsPath));
            Assert.Single(lines, l => l.Contains("\"sound\" is true") && l.Contains(PrefsPath));
        }

        // a later start says it again, once
        using var next = Open();
        next.SetInt("Level3", 1);
        Assert.Equal(4, Lines().Length);
    }

    [Fact]
    public void AnotherCopyOfTheGameWritingUnderTheLockKeepsTheIgnoredEntries()
    {
        const string Stars = "{\n    \"Level1\": [3, 2.5]\n  }";
        WritePrefs($"{{\n  \"Level1\": 1,\n  \"Level4\": 4.5,\n  \"stars\": {Stars}\n}}\n");

        using var mine = Open();
        using var other = PrefsWriterProcess.Start(_folder.Path, "other", 100);
        for (int i = 0; i < 100; i++)
        {
            mine.SetInt("mine" + i, i + 1);
        }

        var acks = other.FinishAndReadAcks();
        mine.Dispose(); // a write that found the lock taken is saved by the latest at exit

        Assert.Equal(100, acks.Count);
        string written = File.ReadAllText(PrefsPath);
        Assert.Contains("\n  \"Level4\": 4.5,\n", written);
        Assert.Contains($"\n  \"stars\": {Stars}\n", written);

        // the other copy said so on its standard error, once for each entry over all its writes
        string[] errors = other.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, errors.Length);
        Assert.Single(errors, l => l.Contains("\"Level4\"") && l.Contains("ignored"));
        Assert.Single(errors, l => l.Contains("\"stars\"") && l.Contains("ignored"));

        using var fresh = new FilePreferenceStore(_folder.Path, new StringWriter());
        Assert.All(acks, key => Assert.Equal(int.Parse(key["other".Length..], System.Globalization.CultureInfo.InvariantCulture) + 1, fresh.GetInt(key)));
        Assert.Equal(100, fresh.GetInt("mine99"));
        Assert.Equal(1, fresh.GetInt("Level1"));
        Assert.False(fresh.HasKey("Level4"));
    }

    [Fact]
    public void AnIgnoredEntryOutlivesTheFileBeingLostWhileTheGameRuns()
    {
        WritePrefs("{\"Level1\": 1, \"Level4\": [1, 2]}");
        using var store = Open();
        store.SetInt("Level2", 1);

        // the running copy is all that is left of it
        File.Delete(PrefsPath);
        File.Delete(_folder.File(FilePreferenceStore.BackupFileName));
        store.SetInt("Level3", 1);

        Assert.Contains("\n  \"Level4\": [1, 2]\n}", File.ReadAllText(PrefsPath));
        Assert.Single(Lines());
    }

    private void WritePrefs(string content) => File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes(content));

    private FilePreferenceStore Open() => new(_folder.Path, _diagnostics);

    private string[] Lines() => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
