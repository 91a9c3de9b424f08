using SkiaSharp;
using Xunit;
using static ShadowMatch.Tests.Platform.Pictures.PhotoMaker;

namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>
/// Photos of our own making with a known mask, cut out through the real folder: the cut-out placed back on the
/// photo must match the object at an intersection-over-union of at least 0.95.
/// </summary>
public sealed class PhotoCutOutTests
{
    public static TheoryData<Shape, Backdrop, string, string, float, int, int, int> Photos() => new()
    {
        // shape, backdrop, object colour, background colour, grain (σ in levels), JPEG quality (0: PNG), width, height
        { Shape.Disc, Backdrop.Plain, "#e63946", "#f4f1ea", 0f, 0, 800, 600 },
        { Shape.Star, Backdrop.Plain, "#ffb703", "#ffffff", 6f, 85, 800, 600 },
        { Shape.Cup, Backdrop.Plain, "#1d3557", "#e9e4d8", 8f, 75, 1000, 750 },
        { Shape.Ring, Backdrop.Gradient, "#2a9d8f", "#f1e3c8", 6f, 80, 800, 600 },
        { Shape.Blob, Backdrop.Vignette, "#8338ec", "#dde5ec", 10f, 70, 900, 700 },
        { Shape.Star, Backdrop.Gradient, "#d62828", "#a8dadc", 5f, 90, 1600, 1200 },
        { Shape.Disc, Backdrop.Vignette, "#6a994e", "#fefae0", 12f, 60, 640, 480 },
        { Shape.Cup, Backdrop.Gradient, "#f4a261", "#264653", 7f, 80, 700, 900 },
        { Shape.Blob, Backdrop.Plain, "#8a8a8a", "#f4f4f4", 5f, 85, 800, 600 },
        // large enough to be read a few rows at a time and averaged down
        { Shape.Ring, Backdrop.Vignette, "#e76f51", "#e9f5db", 6f, 0, 2100, 1600 },
    };

    [Theory]
    [InlineData(Shape.Cup, "#f4a261", "#eeeae2", 5f)]
    [InlineData(Shape.Blob, "#8338ec", "#dde5ec", 8f)]
    [InlineData(Shape.Disc, "#8a8a8a", "#f4f4f4", 5f)] // a grey object on white: its edge is sharp where a shadow's is soft
    public void ASoftShadowOnTheTableIsLeftWithTheBackground(Shape shape, string colour, string back, float grain)
    {
        var photo = Make(shape, Backdrop.Plain, SKColor.Parse(colour), SKColor.Parse(back), grain, 85, shadow: true);
        using var dir = new PreparedFolder();
        dir.Add("on-the-table.jpg", photo.Bytes);

        using var folder = dir.Prepare();

        var ready = Assert.Single(folder.Ready);
        double iou = IntersectionOverUnion(photo.Truth, PreparedFolder.PlacedMask(ready, photo.Width, photo.Height));
        Assert.True(iou >= 0.95, $"the cut-out matches the object at an IoU of {iou:0.000}");
    }

    [Theory]
    [MemberData(nameof(Photos))]
    public void ThePhotosObjectIsCutOutAlmostExactly(Shape shape, Backdrop backdrop, string colour, string back, float grain, int quality, int width, int height)
    {
        var photo = Make(shape, backdrop, SKColor.Parse(colour), SKColor.Parse(back), grain, quality, width, height);
        using var dir = new PreparedFolder();
        dir.Add(quality > 0 ? "photo.jpg" : "photo.png", photo.Bytes);

        using var folder = dir.Prepare();

        Assert.Empty(folder.LeftOut);
        var ready = Assert.Single(folder.Ready);
        Assert.True(ready.CutFromBackground);
        Assert.True(Math.Max(ready.Width, ready.Height) <= 1024);
        double iou = IntersectionOverUnion(photo.Truth, PreparedFolder.PlacedMask(ready, width, height));
        Assert.True(iou >= 0.95, $"the cut-out matches the object at an IoU of {iou:0.000}");
    }

    [Fact]
    public void TheSoftEdgeTakesTheObjectsColourNotARimOfTheOldBackground()
    {
        // a flat red disc on white: drawn on something dark, a whitish rim would show at once
        var red = new SKColor(0xe6, 0x39, 0x46);
        var (pixels, _) = Render(Shape.Disc, Backdrop.Plain, red, SKColors.White, outline: red);
        using var dir = new PreparedFolder();
        dir.Add("ball.png", Encode(pixels, 800, 600, 0));

        using var folder = dir.Prepare();

        using var cut = PreparedFolder.ReadCutout(Assert.Single(folder.Ready).CutoutPath);
        var edge = cut.Pixels.Where(c => c.Alpha is > 0 and < 255).ToList();
        Assert.True(edge.Count > 500, $"only {edge.Count} pixels of soft edge");
        Assert.All(edge, c => Assert.True(c.Green < 90 && c.Blue < 100, $"an edge pixel is {c}, not the disc's red"));
    }

    [Theory]
    [InlineData(Shape.Cup)]
    [InlineData(Shape.Disc)]
    public void AnObjectOfTheBackgroundsOwnColourShownByItsRimIsCutOutWholeNotAsARim(Shape shape)
    {
        var white = new SKColor(0xf7, 0xf7, 0xf4);
        var photo = Make(shape, Backdrop.Plain, white, white, 4f, 85, outline: new SKColor(0x9a, 0x9a, 0x96));
        using var dir = new PreparedFolder();
        dir.Add("white-cup.jpg", photo.Bytes);

        using var folder = dir.Prepare();

        var ready = Assert.Single(folder.Ready);
        double iou = IntersectionOverUnion(photo.Truth, PreparedFolder.PlacedMask(ready, photo.Width, photo.Height));
        Assert.True(iou >= 0.95, $"the cut-out matches the object at an IoU of {iou:0.000}");
    }
}
