using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// The store reads back files of at most 1 MiB, so it never writes a bigger one: a change that would take the file
/// past that is kept in memory only, said once, and the other entries are saved as usual. The limit is on the file as
/// the store writes it, also when it reads one, so that what it takes in it can always write back.
/// </summary>
public sealed class PreferenceSizeLimitTests : IDisposable
{
    private const int Limit = 1 << 20;

    private readonly TempFolder _folder = new();
    private readonly StringWriter _diagnostics = new();

    private string PrefsPath => _folder.File(FilePreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> TooBig => new()
    {
        { "one text over the limit", new string('x', Limit + 1) },
        // six bytes in the file for each of these characters: the limit is on what is written, not on the text
        { "a text that only its escapes take over", new string('\u0001', (Limit / 6) + 10) },
    };

    [Theory]
    [MemberData(nameof(TooBig))]
    public void ATextThatWouldMakeTheFileTooBigStaysInMemoryAndTheRestIsSaved(string what, string text)
    {
        Assert.NotEmpty(what);
        var store = new FilePreferenceStore(_folder.Path, _diagnostics);
        store.SetInt("Level1", 1);

        store.SetString("big", text);
        store.SetInt("Level2", 2);
        store.SetInt("Level3", 3);
        store.Dispose();

        Assert.Equal(text, store.GetString("big", "?"));
        Assert.Equal(3, store.GetInt("Level3"));
        string line = Assert.Single(Lines());
        Assert.Contains("\"big\"", line);
        Assert.Contains("kept in memory", line);
        AssertTheFileReadsBackClean(("Level1", 1), ("Level2", 2), ("Level3", 3));
    }

    [Fact]
    public void TextsThatFitAloneButNotTogetherKeepTheFirstOnDiskAndTheSecondInMemory()
    {
        string first = new('a', (Limit / 2) + 100), second = new('b', (Limit / 2) + 100);
        var store = new FilePreferenceStore(_folder.Path, _diagnostics);

        store.SetString("first", first);
        store.SetString("second", second);
        store.SetInt("Level1", 1);

        Assert.Equal(second, store.GetString("second", "?"));
        Assert.Contains("\"second\"", Assert.Single(Lines()));
        Assert.True(new FileInfo(PrefsPath).Length <= Limit);
        using var reopened = new FilePreferenceStore(_folder.Path, _diagnostics);
        Assert.Equal(first, reopened.GetString("first", "?"));
        Assert.False(reopened.HasKey("second"));
        Assert.Equal(1, reopened.GetInt("Level1"));

        // setting it again to something small saves it after all
        store.SetString("second", "short");
        using var again = new FilePreferenceStore(_folder.Path, new StringWriter());
        Assert.Equal("short", again.GetString("second", "?"));
    }

    // a file spelled without spaces is 10 bytes smaller than the store writes the same two entries; the last row is a
    // file of exactly 1 MiB on disk
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(10, false)]
    public void AFileIsTakenInOnlyWhenTheStoreCanWriteItBack(int overLimitAsWritten, bool accepted)
    {
        string pad = new('x', Limit + overLimitAsWritten - 31);
        byte[] tight = System.Text.Encoding.UTF8.GetBytes($$"""{"Level1":0,"pad":"{{pad}}"}""");
        Assert.Equal(Limit + overLimitAsWritten - 10, tight.Length);
        File.WriteAllBytes(PrefsPath, tight);

        var store = new FilePreferenceStore(_folder.Path, _diagnostics);
        store.SetInt("Level1", 1);
        store.Dispose();

        using var reopened = new FilePreferenceStore(_folder.Path, new StringWriter());
        Assert.Equal(1, reopened.GetInt("Level1"));
        if (accepted)
        {
            // written back as the store writes it, the change included, at or under the limit
            Assert.Equal(pad, reopened.GetString("pad", "?"));
            Assert.Equal(Limit + overLimitAsWritten, new FileInfo(PrefsPath).Length);
            Assert.Empty(Lines());
        }
        else
        {
            string line = Assert.Single(Lines());
            Assert.Contains($"would take {Limit + overLimitAsWritten} bytes written as the game writes them, more than the {Limit}", line);
            Assert.False(reopened.HasKey("pad"));
            string aside = Assert.Single(_folder.FileNames(), n => n.Contains(FilePreferenceStore.CorruptMarker, StringComparison.Ordinal));
            Assert.Equal(tight, File.ReadAllBytes(_folder.File(aside)));
        }
    }

    [Fact]
    public void AFileTheStoreWroteAtTheLimitIsWrittenAgainAfterARestart()
    {
        using (var store = new FilePreferenceStore(_folder.Path, _diagnostics))
        {
            store.SetInt("Level1", 1);
            // the braces' 4 bytes, 15 of "  \"Level1\": 1,\n", 12 around the text, and the text
            store.SetString("pad", new string('x', Limit - 2 - 15 - 14));
        }

        Assert.Equal(Limit, new FileInfo(PrefsPath).Length);
        using (var store = new FilePreferenceStore(_folder.Path, _diagnostics))
        {
            store.SetInt("Level1", 7);
        }

        using var reopened = new FilePreferenceStore(_folder.Path, _diagnostics);
        Assert.Equal(7, reopened.GetInt("Level1"));
        Assert.Empty(Lines());
    }

    private void AssertTheFileReadsBackClean(params (string Key, int Value)[] entries)
    {
        Assert.True(new FileInfo(PrefsPath).Length <= Limit);
        var diagnostics = new StringWriter();
        using var reopened = new FilePreferenceStore(_folder.Path, diagnostics);
        Assert.All(entries, e => Assert.Equal(e.Value, reopened.GetInt(e.Key)));
        Assert.False(reopened.HasKey("big"));
        Assert.Equal("", diagnostics.ToString());
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains(FilePreferenceStore.CorruptMarker, StringComparison.Ordinal));
    }

    private string[] Lines() => _diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
