/*
 * Exercises JournalFile on a real temporary folder: the cap on lines, recovery from a damaged
 * file, and lines held back while writing fails. Opening a second journal on the same file
 * separates what was saved from what the first one only remembers.
 */
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>A short list of lines in a file of its own, on a real folder.</summary>
public sealed class JournalFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    private JournalFile Open(int cap = 3) => new(_folder.Path, "log.jsonl", cap, new StorageReport(_errors));

    [Fact]
    public void LinesSurviveAReopenAndPastTheCapTheOldestGo()
    {
        var journal = Open();
        // Four lines against a cap of three push out "one". The break inside the last becomes a
        // space, since a line feed ends an entry.
        foreach (string line in new[] { "one", "two", "three", "four\nwith a break" })
        {
            Assert.True(journal.Append(line));
        }

        Assert.Equal(["two", "three", "four with a break"], Open().Read());
        Assert.Equal("two\nthree\nfour with a break\n", File.ReadAllText(_folder.File("log.jsonl")));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Theory]
    [InlineData(new byte[] { 0xff, 0xfe, 0x00, 0x41 })]
    [InlineData(new byte[] { (byte)'o', (byte)'k', 0x00, (byte)'\n' })]
    public void ADamagedFileIsSetAsideWithOneLineAndTheRecordStartsAgain(byte[] damaged)
    {
        // One case is not valid UTF-8; the other decodes well but contains a NUL.
        File.WriteAllBytes(_folder.File("log.jsonl"), damaged);
        var journal = Open();

        Assert.Empty(journal.Read());
        Assert.True(journal.Append("fresh"));

        Assert.Equal(["fresh"], Open().Read());
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "log.jsonl.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ALineThatCannotBeWrittenIsKeptAndWrittenWithTheNextOnce()
    {
        var journal = Open();
        Assert.True(journal.Append("first"));
        File.Delete(_folder.File("log.jsonl"));
        Directory.CreateDirectory(_folder.File("log.jsonl")); // a folder where the file should be: no write can land

        Assert.False(journal.Append("second"));
        Assert.False(journal.Append("third"));
        // "first" went with the deleted file, so only the two unsaved lines remain, and two failed
        // appends produce one report.
        Assert.Equal(["second", "third"], journal.Read());
        Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Directory.Delete(_folder.File("log.jsonl"));
        Assert.True(journal.Append("fourth"));
        // The held lines are written ahead of the new one, once each, and exactly fill the cap of
        // three.
        Assert.Equal(["second", "third", "fourth"], Open().Read());
    }
}
