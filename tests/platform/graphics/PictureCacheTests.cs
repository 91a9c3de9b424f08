/*
 * Checks what PictureCache keeps, shares, evicts and refuses to keep, mostly by object identity:
 * the same RasterImage instance means a cache hit, a different one means it was drawn again. The
 * constructor writes one small SVG that the tests draw at various sizes and tints, and each test
 * makes its own cache, so counts and byte totals start from nothing.
 */
using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

public sealed class PictureCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sm-cache-").FullName;
    private readonly string _dot;

    public PictureCacheTests()
    {
        _dot = Path.Combine(_dir, "dot.svg");
        // The circle spans the whole viewBox, so the centre pixel is fully covered at each size
        // probed and shows the exact fill or tint.
        File.WriteAllText(_dot, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 8 8"><circle cx="4" cy="4" r="4" fill="#e63946"/></svg>""");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void EachFileSizeAndTintIsItsOwnEntryAndIsReused()
    {
        var cache = new PictureCache();
        var shadow = Rgba.Parse("#2b2d42");

        var plain = cache.GetOrRasterize(_dot, 40, 40);
        var dark = cache.GetOrRasterize(_dot, 40, 40, shadow);
        var bigger = cache.GetOrRasterize(_dot, 80, 40);

        // The extra "." segment spells the same file differently, and must still find the same
        // entry.
        Assert.Same(plain, cache.GetOrRasterize(Path.Combine(_dir, ".", "dot.svg"), 40, 40));
        Assert.Same(dark, cache.GetOrRasterize(_dot, 40, 40, shadow));
        Assert.Equal(shadow, dark[20, 20]);
        Assert.Equal(Rgba.Parse("#e63946"), plain[20, 20]);
        Assert.Equal((80, 40), (bigger.Width, bigger.Height));
        // Five requests, but the two repeats add no entry.
        Assert.Equal(3, cache.Count);
        Assert.Equal(plain.ByteCount + dark.ByteCount + bigger.ByteCount, cache.TotalBytes);
    }

    [Fact]
    public void DropsTheLeastRecentlyUsedWhenOverItsByteBound()
    {
        const int side = 16; // 1 KiB per image
        // 3 * 16 * 16 * 4 = 3072 bytes, room for exactly three images of this size.
        var cache = new PictureCache(capacityBytes: 3 * side * side * 4);
        var a = cache.GetOrRasterize(_dot, side, side);
        var b = cache.GetOrRasterize(_dot, side, side, Rgba.Parse("#000000"));
        var c = cache.GetOrRasterize(_dot, side, side, Rgba.Parse("#111111"));
        Assert.Same(a, cache.GetOrRasterize(_dot, side, side)); // a is now the most recent; b the oldest

        // A fourth image would make 4096 bytes, so one must go: b, because the repeated request
        // for a made a newer than it.
        cache.GetOrRasterize(_dot, side, side, Rgba.Parse("#222222"));

        Assert.Equal(3, cache.Count);
        Assert.True(cache.TotalBytes <= cache.CapacityBytes);
        // TryGet looks without drawing; GetOrRasterize would put the evicted image back and push
        // out another, which is why b is requested again only after a and c are checked.
        Assert.False(cache.TryGet(_dot, side, side, Rgba.Parse("#000000"), out _));
        Assert.True(cache.TryGet(_dot, side, side, null, out var stillA));
        Assert.Same(a, stillA);
        Assert.Same(c, cache.GetOrRasterize(_dot, side, side, Rgba.Parse("#111111")));
        Assert.NotSame(b, cache.GetOrRasterize(_dot, side, side, Rgba.Parse("#000000")));

        // 64 * 64 * 4 = 16384 bytes against a bound of 3072.
        var huge = cache.GetOrRasterize(_dot, 64, 64); // larger than the whole cache: handed out, not kept
        Assert.Equal(64, huge.Width);
        Assert.True(cache.TotalBytes <= cache.CapacityBytes);
    }

    [Fact]
    public async Task CallersOnManyThreadsShareOneImage()
    {
        var cache = new PictureCache();

        // Sixteen requests for one key may overlap, yet all must get the same instance, and that
        // instance must be the one held afterwards.
        var images = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => cache.RasterizeAheadAsync(_dot, 300, 300)));

        Assert.All(images, i => Assert.Same(images[0], i));
        Assert.True(cache.TryGet(_dot, 300, 300, null, out var held));
        Assert.Same(images[0], held);
    }

    [Fact]
    public void ABadPictureIsReportedEveryTimeAndNeverCached()
    {
        var cache = new PictureCache();
        string missing = Path.Combine(_dir, "later.svg");

        Assert.Throws<PictureException>(() => cache.GetOrRasterize(missing, 10, 10));
        Assert.Equal(0, cache.Count);

        // The same path now exists, so drawing it succeeds only if the earlier failure was not
        // remembered.
        File.Copy(_dot, missing);
        Assert.Equal(255, cache.GetOrRasterize(missing, 10, 10)[5, 5].A);
    }
}
