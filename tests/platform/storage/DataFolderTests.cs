/*
 * Checks which folder DataFolder.Resolve picks from a command-line value, an environment value and
 * a local base, by calling it on paths under a temporary folder and comparing both the returned
 * path and what then exists on disk.
 */
using ShadowMatch.Platform.Storage;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("given", "from-env", "given")]
    [InlineData(null, "from-env", "from-env")]
    [InlineData("", "from-env", "from-env")]
    [InlineData(null, null, "local/shadow-match")]
    [InlineData("  ", "", "local/shadow-match")]
    public void TheCommandLineWinsThenTheEnvironmentThenLocalAppData(string? given, string? fromEnvironment, string expected)
    {
        // Blank values are passed on as they are, because joining them to the temporary folder
        // would turn them into usable paths. With "  " and "" both skipped, the result is "local"
        // plus "shadow-match".
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : _temp.File(name);

        string folder = DataFolder.Resolve(Under(given), Under(fromEnvironment), _temp.File("local"));

        Assert.Equal(Path.GetFullPath(_temp.File(expected)), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void ARelativeFolderBecomesAFullPathAndNestedFoldersAreCreated()
    {
        string nested = Path.GetRelativePath(Environment.CurrentDirectory, _temp.File(Path.Combine("a", "b", "c")));

        string folder = DataFolder.Resolve(nested, null, _temp.Path);

        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.Equal(_temp.File(Path.Combine("a", "b", "c")), folder);
        Assert.True(Directory.Exists(folder));
    }
}
