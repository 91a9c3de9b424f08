/*
 * Checks a FilePreferenceStore whose prefs.json is a symbolic link: reads and writes must reach
 * the linked file while the link itself survives. Make lays out a data folder holding the link and
 * a synced folder holding the target under one temporary root. The tests then open a store on the
 * data folder, change it, dispose it and inspect both folders.
 */
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>prefs.json as a symbolic link to a file elsewhere: the link stays, its target is what gets written.</summary>
public sealed class PreferenceLinkTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly StringWriter _diagnostics = new();

    public enum Link
    {
        Relative,
        Absolute,
        ThroughASecondLink,
        ToAFileNotYetThere,
    }

    private string Data => _root.File("data");

    private string Elsewhere => _root.File("synced");

    private string Target => Path.Combine(Elsewhere, "shadow.json");

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData(Link.Relative)]
    [InlineData(Link.Absolute)]
    [InlineData(Link.ThroughASecondLink)]
    [InlineData(Link.ToAFileNotYetThere)]
    public void WritesGoThroughTheLinkAndTheLinkStays(Link link)
    {
        string prefs = Make(link);

        using (var store = new FilePreferenceStore(Data, _diagnostics))
        {
            // The 7 comes from the file Make put at the target, so it proves that loading followed
            // the link. A dangling link has nothing to load, and GetInt gives 0 for the missing
            // key.
            Assert.Equal(link == Link.ToAFileNotYetThere ? 0 : 7, store.GetInt("before"));
            // Two writes are needed: the second turns the version with Level1 alone into the .bak
            // file that is checked below.
            store.SetInt("Level1", 1);
            store.SetInt("Level2", 2);
        }

        // LinkTarget is null for an ordinary file, so this fails if a write renames a new file
        // over the link.
        Assert.NotNull(new FileInfo(prefs).LinkTarget);
        using (var reopened = new FilePreferenceStore(Data, _diagnostics))
        {
            Assert.Equal(2, reopened.GetInt("Level2"));
        }

        string written = File.ReadAllText(Target);
        Assert.Contains("\"Level2\": 2", written);
        // the previous version is kept beside the target, and nothing is left behind in either folder
        Assert.Contains("\"Level1\": 1", File.ReadAllText(Target + ".bak"));
        Assert.DoesNotContain(Directory.GetFiles(Elsewhere).Concat(Directory.GetFiles(Data)), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Data, FilePreferenceStore.BackupFileName)));
        Assert.Equal("", _diagnostics.ToString());
    }

    [Fact]
    public void ADamagedTargetIsMovedAsideBesideItAndTheLinkLeadsToTheNewFile()
    {
        string prefs = Make(Link.Relative);
        File.WriteAllText(Target, "{ not json");

        using (var store = new FilePreferenceStore(Data, _diagnostics))
        {
            store.SetInt("Level1", 1);
        }

        Assert.NotNull(new FileInfo(prefs).LinkTarget);
        Assert.Single(Directory.GetFiles(Elsewhere, "shadow.json" + FilePreferenceStore.CorruptMarker + "*"));
        Assert.Contains("\"Level1\": 1", File.ReadAllText(Target));
    }

    /// <summary>Makes data/prefs.json a link of the given kind to synced/shadow.json; returns the link's path.</summary>
    private string Make(Link link)
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Elsewhere);
        if (link != Link.ToAFileNotYetThere)
        {
            File.WriteAllText(Target, "{ \"before\": 7 }");
        }

        string prefs = Path.Combine(Data, FilePreferenceStore.FileName);
        switch (link)
        {
            case Link.Absolute:
            case Link.ToAFileNotYetThere:
                // The two kinds share this link; they differ in that Make wrote no target for
                // ToAFileNotYetThere. Creating a link does not require its target to exist.
                File.CreateSymbolicLink(prefs, Target);
                break;
            case Link.ThroughASecondLink:
                File.CreateSymbolicLink(_root.File("middle.json"), Target);
                // A relative target resolves from the link's own folder, so ".." leads from data
                // to the root, where middle.json points on to synced/shadow.json.
                File.CreateSymbolicLink(prefs, Path.Combine("..", "middle.json"));
                break;
            default:
                File.CreateSymbolicLink(prefs, Path.Combine("..", "synced", "shadow.json"));
                break;
        }

        return prefs;
    }
}
