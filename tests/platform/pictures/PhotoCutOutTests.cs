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
    };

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
}
