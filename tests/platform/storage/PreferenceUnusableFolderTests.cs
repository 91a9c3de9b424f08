using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// A data folder that cannot be examined at all: its name is longer than the system allows, it lies inside a folder
/// this user may not enter, or a file stands in its place. The store starts empty with one line and plays on from
/// memory.
/// </summary>
public sealed class PreferenceUnusableFolderTests : IDisposable
{
    private readonly TempFolder _parent = new();
    private readonly StringWriter _diagnostics = new();

    public enum Unusable
    {
        NameTooLong,
        InsideAFolderThatMayNotBeEntered,
        FileInsteadOfFolder,
    }

    public void Dispose()
    {
        Unlock(_parent);
        _parent.Dispose();
    }

    [Theory]
    [InlineData(Unusable.NameTooLong)]
    [InlineData(Unusable.InsideAFolderThatMayNotBeEntered)]
    [InlineData(Unusable.FileInsteadOfFolder)]
    public void TheStoreStartsEmptyWithOneLineAndKeepsEveryChangeInMemory(Unusable unusable)
    {
        string folder = Make(unusable);

        var store = new FilePreferenceStore(folder, _diagnostics);
        store.SetInt("Level1", 1);
        store.SetString("name", "Ana");
        store.DeleteKey("name");
        store.SetInt("Level2", 2);
        store.Dispose();

        Assert.Equal(1, store.GetInt("Level1"));
        Assert.Equal(2, store.GetInt("Level2"));
        Assert.False(store.HasKey("name"));
        string line = Assert.Single(_diagnostics.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("preferences: cannot use the data folder ", line);
        Assert.Contains("kept in memory", line);
    }

    /// <summary>
    /// A data folder path that cannot be used in the given way. The unenterable one is made only for a user other
    /// than root, unless <paramref name="asRoot"/> says the caller runs the store as someone else.
    /// </summary>
    internal static string Make(TempFolder parent, Unusable unusable, bool asRoot = false)
    {
        if (unusable == Unusable.NameTooLong)
        {
            // one name over the 255 bytes every common file system allows
            return Path.Combine(parent.Path, new string('n', 300));
        }

        if (unusable == Unusable.FileInsteadOfFolder)
        {
            File.WriteAllText(parent.File("data"), "");
            return parent.File("data");
        }

        if (OperatingSystem.IsWindows() || (Environment.IsPrivilegedProcess && !asRoot))
        {
            Assert.Skip("root enters every folder; the game process tests run this case as another user");
        }

        Directory.CreateDirectory(parent.File("locked"));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(parent.File("locked"), UnixFileMode.None);
        }

        return Path.Combine(parent.File("locked"), "data");
    }

    /// <summary>Lets the folder made by <see cref="Make(TempFolder, Unusable, bool)"/> be entered and removed again.</summary>
    internal static void Unlock(TempFolder parent)
    {
        if (!OperatingSystem.IsWindows() && Directory.Exists(parent.File("locked")))
        {
            File.SetUnixFileMode(parent.File("locked"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private string Make(Unusable unusable) => Make(_parent, unusable);
}
