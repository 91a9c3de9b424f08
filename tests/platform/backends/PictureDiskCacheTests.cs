/*
 * Checks the folder in which rendered pictures are kept between runs. EntryName derives a file
 * name from the picture's source, size and tint, or gives null when the source is not a file;
 * Write stores the pixels under that name and TryRead returns them, or null for a miss. The tests
 * cover the round trip, the stability of names, the size budget and damaged entries, each in a
 * temporary folder.
 */
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

public sealed class PictureDiskCacheTests
{
    /// <summary>
    /// Four bytes a pixel, in a pattern that depends on the index alone, so two calls with the same
    /// size give equal pixels to compare.
    /// </summary>
    private static RasterImage Picture(int width, int height) =>
        new(width, height, [.. Enumerable.Range(0, 4 * width * height).Select(i => (byte)(i * 7))]);

    [Fact]
    public void AStoredPictureComesBackInALaterRunAndAnEditedSvgGetsANewEntry()
    {
        using var folder = new TempFolder();
        string svg = folder.File("dot.svg");
        File.WriteAllText(svg, "<svg/>");
        string name = PictureDiskCache.EntryName(svg, "40x30")!;
        // Writing and reading go through separate instances, so the picture can only come back
        // from the disk.
        new PictureDiskCache(folder.File("cache")).Write(name, Picture(40, 30));

        var back = new PictureDiskCache(folder.File("cache")).TryRead(name, 40, 30);

        Assert.Equal(Picture(40, 30).Pixels, back?.Pixels);
        File.WriteAllText(svg, "<svg></svg>");
        Assert.NotEqual(name, PictureDiskCache.EntryName(svg, "40x30"));
        Assert.NotEqual(name, PictureDiskCache.EntryName(svg, "40x31"));
    }

    /// <summary>
    /// The expected names are fixed on purpose: if the naming changes, entries in existing folders
    /// are no longer found. The svg is written anew for each case, so a name that took in its write
    /// time could not match.
    /// </summary>
    [Theory]
    [InlineData("a picture", false, 40, 30, null, "edeb7d673ca84dca36b486c2722e7e3b")]
    [InlineData("a silhouette", false, 40, 30, "#2b2d42", "2ce02c75b09d9a832ab7bf8d50a23dad")]
    [InlineData("a see-through silhouette", false, 40, 30, "#2b2d4280", "c6754d6aa27d19832b219ffa5c1f69d3")]
    [InlineData("a held figure's glow", true, 60, 50, "#ffd54a", "6f4e8522c12786ea10037d12190974de")]
    public void APictureFromAFileKeepsTheEntryNameFoldersAlreadyHold(string what, bool glow, int width, int height, string? tint, string expected)
    {
        using var folder = new TempFolder();
        string svg = folder.File("dot.svg");
        File.WriteAllText(svg, "<svg/>");
        // The glow is asked for at 60 x 50 around a 40 x 30 figure, so both sizes are passed.
        object source = glow ? new HaloSource(svg, 40, 30) : svg;

        string? name = PictureDiskCache.EntryName(source, width, height, tint is null ? null : Rgba.Parse(tint));

        Assert.True(name == expected, $"{what}: {name}");
    }

    [Fact]
    public void APictureMadeAtRunTimeHasNoEntry()
    {
        byte[] data = "<svg/>"u8.ToArray();

        Assert.Null(PictureDiskCache.EntryName(data, 40, 30, null));
        // A glow around run-time data has no file behind it either, so wrapping the data must not
        // give it a name.
        Assert.Null(PictureDiskCache.EntryName(new HaloSource(data, 40, 30), 60, 50, null));
    }

    [Fact]
    public void WritesWithinARunKeepTheFolderInItsBudgetDroppingTheOldestEntries()
    {
        using var folder = new TempFolder();
        const long budget = 1024 * 1024;
        var cache = new PictureDiskCache(folder.Path, budget);

        for (int i = 0; i < 20; i++)
        {
            cache.Write($"entry{i}", Picture(200, 200)); // 160 kB each: 3.2 MB in all
        }

        // Six entries hold 960,000 bytes of pixels and a seventh would pass the budget of
        // 1,048,576. The lower bound of 1 rules out a cache that simply empties the folder.
        Assert.InRange(Directory.GetFiles(folder.Path).Sum(f => new FileInfo(f).Length), 1, budget);
        Assert.NotNull(cache.TryRead("entry19", 200, 200));
        Assert.Null(cache.TryRead("entry0", 200, 200));
    }

    /// <summary>
    /// Each function turns the bytes of a good 40 x 30 entry into a bad one. The last overwrites a
    /// byte in place, which is harmless because the array was just read from the file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "cut short", b => b[..^1] },
        { "header only", b => b[..12] },
        { "one byte too many", b => [.. b, 0] },
        { "another format", b => [(byte)'X', .. b[1..]] },
        { "another size inside", b => { b[4] = 41; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedEntryIsAMiss(string what, Func<byte[], byte[]> damage)
    {
        using var folder = new TempFolder();
        var cache = new PictureDiskCache(folder.Path);
        cache.Write("entry", Picture(40, 30));
        File.WriteAllBytes(folder.File("entry"), damage(File.ReadAllBytes(folder.File("entry"))));

        // The size asked for is the one written, so only the damage can cause the miss.
        Assert.True(cache.TryRead("entry", 40, 30) is null, what);
        Assert.Null(cache.TryRead("missing", 40, 30));
    }
}
