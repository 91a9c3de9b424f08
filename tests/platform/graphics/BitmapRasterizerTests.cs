/*
 * Encodes small pictures of four coloured quadrants, draws them through BitmapRasterizer and
 * PictureCache, and probes single pixels of the result. Quadrants writes a picture into a
 * temporary folder and returns its path; a test then rasterises that path and mostly compares
 * colours through Near, since scaling and lossy encoding shift them. xUnit makes a new instance
 * for each test case, so each case gets a folder of its own, which Dispose removes with all its
 * files.
 */
using System.Runtime.InteropServices;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Platform.Pictures;
using SkiaSharp;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

/// <summary>PNG, JPEG and WebP files drawn at the size shown: fitted and centred, straight alpha, tinted, upright.</summary>
public sealed class BitmapRasterizerTests : IDisposable
{
    /// <summary>
    /// Any two of these differ by far more than Near's default tolerance of 40 in at least one
    /// channel (red and yellow by 139 in green), so a swapped quadrant cannot pass for the right
    /// one.
    /// </summary>
    private static readonly Rgba s_red = new(0xe6, 0x39, 0x46), s_blue = new(0x1d, 0x4e, 0xd8), s_green = new(0x2a, 0x9d, 0x3f), s_yellow = new(0xf4, 0xc4, 0x20);

    private readonly string _dir = Directory.CreateTempSubdirectory("sm-bitmap-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A picture of four quadrants: red, blue above; green, yellow below; every pixel of <paramref name="alpha"/>.</summary>
    private string Quadrants(string name, int width, int height, SKEncodedImageFormat format, byte alpha = 255, ushort orientation = 1)
    {
        var pixels = new byte[4 * width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = (x < width / 2, y < height / 2) switch
                {
                    (true, true) => s_red,
                    (false, true) => s_blue,
                    (true, false) => s_green,
                    _ => s_yellow,
                };
                // Four bytes a pixel, row after row: at width 200, pixel (3, 1) starts at byte 4 *
                // (200 + 3) = 812.
                int o = 4 * ((y * width) + x);
                (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]) = (c.R, c.G, c.B, alpha);
            }
        }
        // Skia is given a raw address, so the array is pinned to keep the garbage collector from
        // moving it until encoding is done.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        byte[] bytes;
        try
        {
            // Unpremul tells Skia that the colour bytes are not scaled by alpha, which is how the
            // loop above wrote them even when alpha is 128.
            using var image = SKImage.FromPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), width * 4);
            using var data = image.Encode(format, 95);
            bytes = data.ToArray();
        }
        finally
        {
            handle.Free();
        }
        // Orientation 1 means shown as stored, so the encoded bytes need no edit. Any other value
        // goes through a JPEG edit and therefore needs the JPEG format.
        if (orientation != 1)
        {
            bytes = JpegEdits.WithOrientation(bytes, orientation);
        }
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Compares each colour channel on its own and ignores alpha, so a test that cares about
    /// coverage asserts A separately.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, int tolerance = 40) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Theory]
    [InlineData(200, 100, 100, 100)] // wide: clear above and below
    [InlineData(100, 200, 100, 100)] // tall: clear left and right
    [InlineData(120, 80, 300, 200)]  // the same shape, larger
    public void APictureIsFittedIntoItsSizeAndCentred(int width, int height, int drawnWidth, int drawnHeight)
    {
        var image = BitmapRasterizer.Rasterize(Quadrants("q.png", width, height, SKEncodedImageFormat.Png), drawnWidth, drawnHeight);

        // The smaller ratio makes the whole picture fit, and the space left over is halved. 200 x
        // 100 into 100 x 100 gives scale 0.5, a drawn area of 100 x 50, left 0 and top 25.
        float scale = Math.Min(drawnWidth / (float)width, drawnHeight / (float)height);
        int left = (int)((drawnWidth - (width * scale)) / 2), top = (int)((drawnHeight - (height * scale)) / 2);
        Assert.Equal((drawnWidth, drawnHeight), (image.Width, image.Height));
        // Both probes sit three pixels inside their corner, clear of edge pixels that scaling may
        // blend; subtracting 4 mirrors the + 3 because the last index is one less than the size.
        Assert.True(Near(s_red, image[left + 3, top + 3]));
        Assert.True(Near(s_yellow, image[drawnWidth - left - 4, drawnHeight - top - 4]));
        // Only a picture with a margin on this side has clear pixels to probe; with left 0 the
        // index would be -2. The 120 x 80 case scales by 2.5 to fill its target and skips both
        // checks.
        if (left > 2)
        {
            Assert.Equal(0, image[left - 2, drawnHeight / 2].A);
        }
        if (top > 2)
        {
            Assert.Equal(0, image[drawnWidth / 2, top - 2].A);
        }
    }

    [Fact]
    public void HalfClearPixelsKeepTheirColourAndATintFillsWhatIsCovered()
    {
        string path = Quadrants("half.png", 64, 64, SKEncodedImageFormat.Png, alpha: 128);
        var plain = BitmapRasterizer.Rasterize(path, 64, 64);
        var dark = new Rgba(0x2b, 0x2d, 0x42);
        var tinted = BitmapRasterizer.Rasterize(path, 64, 64, dark);

        Assert.InRange(plain[10, 10].A, 120, 136);
        // Red left multiplied by its alpha would read about 230 * 128 / 255 = 115, far outside the
        // tolerance of 6.
        Assert.True(Near(s_red, plain[10, 10], 6), $"{plain[10, 10]}: the colour was not unpremultiplied");
        // The probe lies in the yellow quadrant: the tint replaces that colour exactly, while the
        // alpha stays that of the untinted drawing.
        Assert.Equal(dark with { A = plain[50, 50].A }, tinted[50, 50]);
    }

    /// <summary>Each of the eight orientations a camera writes: where the stored red, blue, green and yellow corners are shown.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void APhotoIsDrawnUprightAsItsOwnOrientationSays(ushort orientation)
    {
        const int w = 200, h = 120;
        string path = Quadrants("photo.jpg", w, h, SKEncodedImageFormat.Jpeg, orientation: orientation);
        // Orientations 5 to 8 swap the sides, so the 200 x 120 photo is shown as 120 x 200.
        // TryMeasure must report that shown size, not the stored one.
        bool turned = orientation >= 5;
        int sw = turned ? h : w, sh = turned ? w : h;

        Assert.True(BitmapRasterizer.TryMeasure(path, out int mw, out int mh));
        Assert.Equal((sw, sh), (mw, mh));
        // Drawing at the shown size keeps the scale at 1, so stored pixels map one to one to the
        // positions worked out below.
        var image = BitmapRasterizer.Rasterize(path, sw, sh);

        // the stored corner (x, y) is shown where the camera's orientation puts it
        foreach (var (x, y, colour) in new[] { (20, 20, s_red), (w - 21, 20, s_blue), (20, h - 21, s_green), (w - 21, h - 21, s_yellow) })
        {
            // For orientation 6 the stored red corner (20, 20) goes to (120 - 1 - 20, 20) = (99,
            // 20), the top right of the 120 wide result.
            var (dx, dy) = orientation switch
            {
                2 => (w - 1 - x, y),
                3 => (w - 1 - x, h - 1 - y),
                4 => (x, h - 1 - y),
                5 => (y, x),
                6 => (h - 1 - y, x),
                7 => (h - 1 - y, w - 1 - x),
                8 => (y, w - 1 - x),
                _ => (x, y),
            };
            Assert.True(Near(colour, image[dx, dy]), $"stored ({x}, {y}) shown at ({dx}, {dy}) is {image[dx, dy]}, not {colour}");
        }
    }

    [Fact]
    public void ALargePhotoDrawnSmallLooksTheSame()
    {
        string path = Quadrants("big.jpg", 3200, 2400, SKEncodedImageFormat.Jpeg);

        // A reduction by 20 on both sides; the probes lie deep in the red and yellow quadrants,
        // away from the blended borders.
        var image = BitmapRasterizer.Rasterize(path, 160, 120);

        Assert.True(Near(s_red, image[20, 20]) && Near(s_yellow, image[140, 100]));
    }

    /// <summary>
    /// A null content leaves the file unwritten, so that case tests a missing path. The other two
    /// files exist but hold no image, whatever their extension says.
    /// </summary>
    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("letter.png", "Dear grandma, ...")]
    [InlineData("empty.jpg", "")]
    public void WhatIsNoPictureIsAPictureExceptionNamingTheFile(string name, string? content)
    {
        string path = Path.Combine(_dir, name);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var e = Assert.Throws<PictureException>(() => BitmapRasterizer.Rasterize(path, 50, 50));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePictureCacheDrawsPictureFilesByTheirKind()
    {
        var cache = new PictureCache();
        string png = Quadrants("q.png", 40, 40, SKEncodedImageFormat.Png);
        string webp = Quadrants("q.webp", 40, 40, SKEncodedImageFormat.Webp);

        // (30, 10) is in the top right quadrant, blue, and (10, 30) in the bottom left, green, so
        // a flipped or transposed picture would fail too.
        Assert.True(Near(s_blue, cache.GetOrRasterize(png, 40, 40)[30, 10]));
        Assert.True(Near(s_green, cache.GetOrRasterize(webp, 40, 40)[10, 30]));
    }
}
