/*
 * Checks what one prepared picture consists of and how its cached files are reused, replaced and
 * repaired. Each test adds a picture to a temporary folder, prepares it and inspects the cut-out,
 * its mask and the files in the cache. The cache tests then open a second PreparedFolder run over
 * the same directories after changing a file in between, so anything carried over has come from
 * disk. The earlier run is disposed before its files are altered.
 */
using SkiaSharp;
using Xunit;
using static ShadowMatch.Tests.Platform.Pictures.PhotoMaker;

namespace ShadowMatch.Tests.Platform.Pictures;

public sealed class PictureFolderTests
{
    [Fact]
    public void APictureWithItsOwnTransparencyBecomesATrimmedCutOutWithAMask()
    {
        using var dir = new PreparedFolder();
        var photo = Make(Shape.Disc, Backdrop.Transparent, new SKColor(0xe6, 0x39, 0x46), SKColors.Transparent, width: 400, height: 300);
        string source = dir.Add("ball.png", photo.Bytes);

        using var folder = dir.Prepare();

        var ready = Assert.Single(folder.Ready);
        Assert.Empty(folder.LeftOut);
        Assert.False(folder.Busy);
        Assert.Equal(source, ready.Source);
        // The picture's own alpha already gives the outline, so no background had to be removed.
        Assert.False(ready.CutFromBackground);
        // The separator is added so that a sibling folder whose name merely begins like the
        // cache's does not pass.
        Assert.StartsWith(dir.Cache + Path.DirectorySeparatorChar, ready.CutoutPath, StringComparison.Ordinal);
        // the disc is 180 px across (r = 0.3 × 300), trimmed with a pixel to spare
        Assert.InRange(ready.Width, 180, 184);
        Assert.InRange(ready.Height, 180, 184);
        Assert.Equal((400, 300), (ready.SourceWidth, ready.SourceHeight));
        // The disc's left edge is at 200 - 90 = 110, give or take the spare pixel.
        Assert.InRange(ready.SourceArea.X, 108, 112);
        // The mask's longer side equals the cut-out's, capped at 128: a cut-out 182 across gets a
        // mask of 128.
        Assert.True(ready.MaskWidth <= 128 && ready.MaskHeight <= 128 && Math.Max(ready.MaskWidth, ready.MaskHeight) == Math.Max(1, Math.Min(128, Math.Max(ready.Width, ready.Height))));
        Assert.Equal(ready.MaskWidth * ready.MaskHeight, ready.Mask.Length);
        // One byte a cell, row by row. The middle is solid, and the corner is empty because a disc
        // does not reach the corners of its box.
        Assert.Equal(255, ready.Mask[(ready.MaskHeight / 2 * ready.MaskWidth) + (ready.MaskWidth / 2)]);
        Assert.Equal(0, ready.Mask[0]);
        Assert.True(IntersectionOverUnion(photo.Truth, PreparedFolder.PlacedMask(ready, 400, 300)) > 0.98);

        // straight alpha: the soft rim keeps the disc's own colour rather than going dark
        using var cut = PreparedFolder.ReadCutout(ready.CutoutPath);
        // The disc's red is 230. Multiplied by an alpha of 100 it would be stored as about 90 and
        // fail the limit of 150.
        var rim = cut.Pixels.Where(c => c.Alpha is > 20 and < 200).ToList();
        Assert.NotEmpty(rim);
        Assert.All(rim, c => Assert.True(c.Red > 150, $"a rim pixel is {c}: premultiplied"));
    }

    [Fact]
    public void ACutOutIsTakenFromTheCacheUntilItsPictureChangesAndIsThenMadeAgain()
    {
        using var dir = new PreparedFolder();
        string source = dir.Add("ball.png", Make(Shape.Disc, Backdrop.Transparent, SKColors.Orange, SKColors.Transparent, width: 200, height: 200).Bytes);
        string first;
        using (var folder = dir.Prepare())
        {
            first = Assert.Single(folder.Ready).CutoutPath;
        }
        var written = File.GetLastWriteTimeUtc(first);
        File.SetLastWriteTimeUtc(first, written.AddMinutes(-5)); // so that a rewrite would show

        using (var again = dir.Prepare())
        {
            Assert.Equal(first, Assert.Single(again.Ready).CutoutPath);
            Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(first));
        }

        File.WriteAllBytes(source, Make(Shape.Star, Backdrop.Transparent, SKColors.Orange, SKColors.Transparent, width: 300, height: 200).Bytes);
        // Puts the time clearly ahead, so the change shows even where the file system's clock is
        // coarse.
        File.SetLastWriteTimeUtc(source, DateTime.UtcNow.AddMinutes(1));
        using var changed = dir.Prepare();
        var remade = Assert.Single(changed.Ready);
        Assert.NotEqual(first, remade.CutoutPath);
        Assert.Equal((300, 200), (remade.SourceWidth, remade.SourceHeight));
        Assert.False(File.Exists(first), "the old version's cut-out was left in the cache");
        Assert.Equal(2, Directory.GetFiles(dir.Cache).Length); // the cut-out and its record
    }

    /// <summary>
    /// A cut-out and its record share a name and differ in extension. The rows spoil each in turn:
    /// wrong bytes, no bytes, JSON that breaks off, and valid JSON that is an array and not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("png", "not a PNG at all")]
    [InlineData("png", "")]
    [InlineData("json", "{ \"sourceWidth\": ")]
    [InlineData("json", "[1, 2, 3]")]
    public void ADamagedCacheEntryIsMadeAgainNotTrusted(string which, string content)
    {
        using var dir = new PreparedFolder();
        dir.Add("ball.png", Make(Shape.Disc, Backdrop.Transparent, SKColors.Orange, SKColors.Transparent, width: 200, height: 160).Bytes);
        string cutout;
        using (var folder = dir.Prepare())
        {
            cutout = Assert.Single(folder.Ready).CutoutPath;
        }
        File.WriteAllText(Path.ChangeExtension(cutout, which), content);

        using var again = dir.Prepare();

        var ready = Assert.Single(again.Ready);
        Assert.Empty(again.LeftOut);
        Assert.Equal((200, 160), (ready.SourceWidth, ready.SourceHeight));
        using var cut = PreparedFolder.ReadCutout(ready.CutoutPath);
        // The size in the record must agree with the image on disk, so both have to be sound
        // again.
        Assert.Equal((ready.Width, ready.Height), (cut.Width, cut.Height));
    }
}
