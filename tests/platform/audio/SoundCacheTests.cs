/*
 * Checks that SoundCache.Prepare keeps quiet about a broken recipe, that Get then throws a
 * SoundException naming it, and that repeated Gets of a good recipe return the same clip object.
 */
using ShadowMatch.Platform.Audio;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

public sealed class SoundCacheTests
{
    [Fact]
    public void APreparedSoundIsTheClipASceneGetsAndABadFileIsLeftToBeReportedWhenAsked()
    {
        using var folder = new TempFolder();
        string good = Path.Combine(SoundAssets.Folder, "pop" + SoundLoader.RecipeExtension);
        string bad = folder.File("broken" + SoundLoader.RecipeExtension);
        File.WriteAllText(bad, "{ not json");
        var cache = new SoundCache();

        // The bad path goes first, so its failure comes before the good one is reached.
        cache.Prepare([bad, good]); // nothing thrown for the bad one

        Assert.Same(cache.Get(good), cache.Get(good));
        var error = Assert.Throws<SoundException>(() => cache.Get(bad));
        Assert.Contains("broken", error.Message);
    }
}
