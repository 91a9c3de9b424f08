using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// The store reads back files of at most 1 MiB, so it never writes a bigger one: a change that would take the file
/// past that is kept in memory only, said once, and the other entries are saved as usual.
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
