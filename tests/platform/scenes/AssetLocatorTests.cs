/*
 * Resolves relative paths against a root folder and checks which give a full path and which give
 * null.
 */
using ShadowMatch.Platform.Scenes;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>Asset paths of scene data resolve inside the assets folder only, however the folder is written.</summary>
public sealed class AssetLocatorTests
{
    [Theory]
    [InlineData("", "art/a.svg", true)]
    [InlineData("/", "art/a.svg", true)]
    [InlineData("/", "../a.svg", false)]
    [InlineData("", "/etc/passwd", false)]
    [InlineData("/", "art\\a.svg", false)]
    public void ResolvesInsideTheRootWithOrWithoutATrailingSeparator(string rootEnding, string relative, bool inside)
    {
        // The ending is appended as text, so the locator gets both "assets-root" and
        // "assets-root/"; the expected path below is the same for both.
        string root = Path.Combine(Path.GetTempPath(), "assets-root") + rootEnding;
        var locator = new AssetLocator(root);

        var full = locator.Resolve(relative);

        Assert.Equal(inside, full is not null);
        if (inside)
        {
            Assert.Equal(Path.Combine(Path.GetTempPath(), "assets-root", "art", "a.svg"), full);
        }
    }
}
