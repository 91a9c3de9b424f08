/*
 * Draws small SVG texts through SvgRasterizer and checks single pixels, sizes and errors. Most
 * tests put their text into a temporary folder with Write and rasterise the returned path; others
 * pass text or bytes directly. Target sizes are chosen so that a pixel can be traced back to a
 * viewBox position by a simple scale. Dispose deletes the folder after each test case.
 */
using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

public sealed class SvgRasterizerTests : IDisposable
{
    // a 100×50 viewBox: left half opaque green, right half 50 % red, a transparent border column at each end
    private const string HalfAndHalf = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 50">
          <rect x="10" y="0" width="40" height="50" fill="#00ff00"/>
          <rect x="50" y="0" width="40" height="50" fill="#ff0000" fill-opacity="0.5"/>
        </svg>
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("sm-raster-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AlphaIsStraightNotPremultiplied()
    {
        // The viewBox is doubled, so pixel (150, 50) is point (75, 25) in the red half, (60, 50)
        // is (30, 25) in the green one, and (5, 50) falls in the clear border.
        var image = SvgRasterizer.Rasterize(Write("half.svg", HalfAndHalf), 200, 100);

        var red = image[150, 50];
        // With premultiplied colour, half-covered red would read about 128 here instead of nearly
        // 255.
        Assert.InRange(red.R, 250, 255);
        Assert.InRange(red.A, 126, 130);
        Assert.Equal(0, red.G);
        Assert.Equal(new Rgba(0, 255, 0, 255), image[60, 50]);
        Assert.Equal(0, image[5, 50].A);
    }

    [Fact]
    public void TintFillsTheAlphaMaskWithOneColour()
    {
        var shadow = new Rgba(0x2b, 0x2d, 0x42);
        var image = SvgRasterizer.Rasterize(Write("half.svg", HalfAndHalf), 200, 100, shadow);

        Assert.Equal(shadow, image[60, 50]);
        var half = image[150, 50];
        Assert.Equal((shadow.R, shadow.G, shadow.B), (half.R, half.G, half.B));
        Assert.InRange(half.A, 126, 130);
        Assert.Equal(0, image[5, 50].A);

        // The tint's own alpha scales the mask: 255 becomes 128 where the picture is opaque, and
        // 128 becomes about 128 * 128 / 255 = 64 where it is half clear.
        var faint = SvgRasterizer.Rasterize(Write("half.svg", HalfAndHalf), 200, 100, shadow with { A = 128 });
        Assert.InRange(faint[60, 50].A, 126, 130); // mask alpha × tint alpha
        Assert.InRange(faint[150, 50].A, 62, 66);
    }

    [Theory]
    [InlineData(200, 100, 0, 0)]   // same aspect: fills exactly
    [InlineData(200, 200, 0, 50)]  // taller target: centred with 50 px above and below
    [InlineData(400, 100, 100, 0)] // wider target: centred with 100 px either side
    [InlineData(37, 19, 0, 0)]
    public void FitsTheViewBoxToTheExactSizeCentred(int width, int height, int padX, int padY)
    {
        // The viewBox starts off the origin, and width and height contradict its shape, so the
        // result is right only if the viewBox alone decides the fit. Into 400 x 100 the scale is
        // min(4, 2) = 2, which draws 200 x 100 and leaves 100 pixels on either side.
        const string full = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="10 20 100 50" width="7" height="900"><rect x="10" y="20" width="100" height="50" fill="#123456"/></svg>""";

        var image = SvgRasterizer.Rasterize(Write("full.svg", full), width, height);

        Assert.Equal((width, height, width * height * 4), (image.Width, image.Height, image.Pixels.Length));
        // The only pixel checked for 37 x 19, where the scale of 0.37 gives a height of 18.5 and
        // so no whole row of padding.
        Assert.Equal(255, image[width / 2, height / 2].A);
        if (padY > 0)
        {
            // Probes the middle of each clear band and a point two pixels inside the picture, so a
            // blended edge cannot upset the result.
            Assert.Equal(0, image[width / 2, (padY / 2)].A);
            Assert.Equal(255, image[width / 2, padY + 2].A);
            Assert.Equal(0, image[width / 2, height - (padY / 2)].A);
        }

        if (padX > 0)
        {
            Assert.Equal(0, image[padX / 2, height / 2].A);
            Assert.Equal(255, image[padX + 2, height / 2].A);
            Assert.Equal(0, image[width - (padX / 2), height / 2].A);
        }
    }

    [Theory]
    [InlineData("xMinYMin")]
    [InlineData("xMaxYMax slice")]
    [InlineData("xMidYMin meet")]
    public void TheRootViewportAndItsAlignmentDoNotMoveTheViewBox(string aspect)
    {
        // The 200 x 100 target has the viewBox's own 2:1 shape, so the rectangle must reach both
        // opposite corners. Applying the 300 x 40 viewport or its alignment would shift or crop
        // it.
        string svg = $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="10 20 100 50" width="300" height="40" preserveAspectRatio="{aspect}"><rect x="10" y="20" width="100" height="50" fill="#123456"/></svg>""";

        var image = SvgRasterizer.Rasterize(Write("aligned.svg", svg), 200, 100);

        Assert.Equal(255, image[1, 1].A);
        Assert.Equal(255, image[198, 98].A);
        Assert.Equal(new Rgba(0x12, 0x34, 0x56), image[100, 50]);
    }

    [Fact]
    public void EdgesAreAntiAliased()
    {
        var image = SvgRasterizer.Rasterize(Write("disc.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64"><circle cx="32" cy="32" r="30" fill="#000"/></svg>"""), 64, 64);

        // Alpha is the fourth byte of each pixel. Collecting distinct values means that more than
        // five different partial levels are needed, not just five partly covered pixels.
        var alphas = Enumerable.Range(0, image.Width * image.Height).Select(i => image.Pixels[(i * 4) + 3]).ToHashSet();
        Assert.True(alphas.Count(a => a is > 0 and < 255) > 5, "a disc's rim should have partial coverage");
    }

    [Theory]
    [InlineData("")]
    [InlineData("this is not svg at all")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect")]
    [InlineData("<html><body>hello</body></html>")]
    [InlineData("\0\0\0\0garbage")]
    public void GarbageIsAPictureErrorNamingTheFile(string content)
    {
        string path = Write("broken.svg", content);

        // Rasterize throws with the path in both the message and PictureSource, while TryMeasure
        // reports the same bad file by returning false.
        var e = Assert.Throws<PictureException>(() => SvgRasterizer.Rasterize(path, 32, 32));
        Assert.Contains(path, e.Message);
        Assert.Equal(path, e.PictureSource);
        Assert.False(SvgRasterizer.TryMeasure(path, out _, out _));
    }

    [Fact]
    public void AMissingFileIsAPictureErrorNamingIt()
    {
        // The folder "nowhere" is not created either, so a missing directory must be reported as a
        // missing file is.
        string path = Path.Combine(_dir, "nowhere", "ghost.svg");

        var e = Assert.Throws<PictureException>(() => SvgRasterizer.Rasterize(path, 32, 32));
        Assert.Contains(path, e.Message);
        Assert.Contains("not found", e.Message);
    }

    [Fact]
    public void RunTimeDataDrawsLikeAFileAndErrorsNameItsSource()
    {
        var fromText = SvgRasterizer.RasterizeText(HalfAndHalf, 200, 100);
        Assert.Equal(SvgRasterizer.Rasterize(Write("half.svg", HalfAndHalf), 200, 100).Pixels, fromText.Pixels);

        // Bytes in memory have no path, so the error has to carry the sourceName given by the
        // caller.
        var e = Assert.Throws<PictureException>(() => SvgRasterizer.Rasterize("nope"u8.ToArray(), 8, 8, sourceName: "banner from https://example.test/a.svg"));
        Assert.Contains("banner from https://example.test/a.svg", e.Message);
    }

    [Fact]
    public void MeasuresTheViewBox()
    {
        Assert.True(SvgRasterizer.TryMeasure(Write("half.svg", HalfAndHalf), out float w, out float h));
        // The SVG has no width or height attributes; the size comes from the viewBox, in its own
        // units.
        Assert.Equal((100f, 50f), (w, h));
    }

    /// <summary>
    /// The file is a valid picture, so only the size can cause the error, and it is an argument
    /// error rather than a PictureException. One past MaxSide must already be refused.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(SvgRasterizer.MaxSide + 1, 10)]
    public void RefusesImpossibleSizes(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.Rasterize(Write("half.svg", HalfAndHalf), width, height));

    /// <summary>
    /// Returns the full path for the rasteriser. Writing a name again replaces the file, so a test
    /// may call this repeatedly with the same name.
    /// </summary>
    private string Write(string name, string content)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, content);
        return path;
    }
}
