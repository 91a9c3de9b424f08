using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

public sealed class RasterCompositingTests
{
    private static RasterImage Filled(int width, int height, Rgba colour) =>
        new(width, height, [.. Enumerable.Repeat<byte[]>([colour.R, colour.G, colour.B, colour.A], width * height).SelectMany(p => p)]);

    [Theory]
    [InlineData("#ff0000", "#0000ff", "#ff0000")] // opaque over opaque: the top alone
    [InlineData("#ff0000", "#00000000", "#ff0000")] // opaque over nothing
    [InlineData("#ff0000", "#0000ff80", "#ff0000")] // opaque over half
    [InlineData("#ff000000", "#0000ff", "#0000ff")] // nothing over anything leaves it as it was
    [InlineData("#ff000000", "#12345600", "#12345600")] // ... even the colour of an empty pixel
    [InlineData("#ff000080", "#0000ff", "#80007f")] // half over opaque: 128 parts red to 127 blue, opaque
    [InlineData("#ff000080", "#00000000", "#ff000080")] // half over nothing keeps its colour (straight, not darkened)
    [InlineData("#ff000080", "#0000ff80", "#aa0055c0")] // half over half: three quarters cover, two parts top to one below
    [InlineData("#ffffff40", "#000000", "#404040")] // a quarter of white over black
    public void OnePixelOverAnotherBlendsWithStraightAlpha(string top, string under, string expected)
    {
        var result = RasterCompositing.Over(Filled(1, 1, Rgba.Parse(under)), Filled(1, 1, Rgba.Parse(top)));

        Assert.Equal(Rgba.Parse(expected), result[0, 0]);
    }

    [Fact]
    public void TheTopIsCentredThePictureBelowKeepsItsSizeAndIsLeftUnchanged()
    {
        var blue = new Rgba(0, 0, 255);
        var red = new Rgba(255, 0, 0);
        var under = Filled(4, 4, blue);

        var result = RasterCompositing.Over(under, Filled(2, 2, red));

        Assert.Equal((4, 4), (result.Width, result.Height));
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                bool inside = x is 1 or 2 && y is 1 or 2;
                Assert.True(result[x, y] == (inside ? red : blue), $"({x}, {y}) is {result[x, y]}");
            }
        }
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(blue, under[i % 4, i / 4]));
    }

    [Fact]
    public void ATopLargerThanThePictureBelowIsCutToIt()
    {
        var top = Filled(5, 3, new Rgba(255, 0, 0));
        top.Pixels[((1 * 5) + 1) * 4] = 7; // (1, 1) of the top lands on (0, 0) below: 5 wide over 3 is one column off each side

        var result = RasterCompositing.Over(Filled(3, 1, new Rgba(0, 0, 255)), top);

        Assert.Equal((3, 1), (result.Width, result.Height));
        Assert.Equal(new Rgba(7, 0, 0), result[0, 0]);
        Assert.Equal(new Rgba(255, 0, 0), result[2, 0]);
    }

    public static TheoryData<string, RasterImage, bool> Opacity => new()
    {
        { "every pixel opaque", Filled(3, 2, new Rgba(10, 20, 30)), true },
        { "opaque black", Filled(1, 1, new Rgba(0, 0, 0)), true },
        { "all see-through", Filled(3, 2, new Rgba(10, 20, 30, 0)), false },
        { "all nearly opaque", Filled(3, 2, new Rgba(10, 20, 30, 254)), false },
        { "the first pixel see-through", WithAlpha(Filled(3, 2, new Rgba(10, 20, 30)), 0, 0), false },
        { "the last pixel nearly opaque", WithAlpha(Filled(3, 2, new Rgba(10, 20, 30)), 5, 254), false },
    };

    [Theory]
    [MemberData(nameof(Opacity))]
    public void APictureIsOpaqueOnlyWhenEveryPixelIs(string what, RasterImage image, bool opaque) =>
        Assert.True(RasterCompositing.IsOpaque(image) == opaque, what);

    private static RasterImage WithAlpha(RasterImage image, int pixel, byte alpha)
    {
        image.Pixels[(pixel * 4) + 3] = alpha;
        return image;
    }

    [Theory]
    // the least blur, a 2 x 2 mask 2 right and 1 below the centre of a 10 x 10 picture
    [InlineData(0, 2, 1, 1f)]
    // blurred over 3 pixels, at half strength
    [InlineData(3, 2, 1, 0.5f)]
    // pushed partly off the picture: what falls outside is cut, not wrapped
    [InlineData(3, 5, -5, 1f)]
    public void ASoftShadowIsTheMaskInItsOwnColourBlurredOffsetAndNoDarkerThanItsOpacity(int radius, int offsetX, int offsetY, float opacity)
    {
        var mask = Filled(2, 2, Rgba.Parse("#2b2d42"));

        var shadow = RasterCompositing.SoftShadow(mask, 10, 10, radius, offsetX, offsetY, opacity);

        int box = Math.Max(1, radius / 3) * 3; // how far three box passes can spread a pixel
        float sum = 0, sumX = 0, sumY = 0;
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 10; x++)
            {
                var p = shadow[x, y];
                Assert.InRange(p.A, 0, (int)MathF.Round(255 * opacity));
                if (p.A == 0)
                {
                    continue;
                }
                Assert.Equal((0x2b, 0x2d, 0x42), (p.R, p.G, p.B));
                // nothing lit farther from the mask than the blur reaches
                Assert.InRange(x, 4 + offsetX - box, 5 + offsetX + box);
                Assert.InRange(y, 4 + offsetY - box, 5 + offsetY + box);
                sum += p.A;
                sumX += p.A * x;
                sumY += p.A * y;
            }
        }
        Assert.True(sum > 0);
        if (offsetY >= 0)
        {
            // the shadow's weight sits where the mask was put (a little less where the picture's edge cuts the blur)
            Assert.InRange(sumX / sum, 4.5f + offsetX - 0.25f, 4.5f + offsetX + 0.25f);
            Assert.InRange(sumY / sum, 4.5f + offsetY - 0.25f, 4.5f + offsetY + 0.25f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void AnOutlineIsADiscOfItsReachRoundEveryPixelWithThePictureOnTop(int reach)
    {
        // one red pixel in a corner and one in the middle of a clear picture
        var red = new Rgba(255, 0, 0);
        var picture = Filled(11, 7, new Rgba(0, 0, 0, 0));
        foreach (var (px, py) in new[] { (0, 0), (5, 3) })
        {
            int i = ((py * 11) + px) * 4;
            picture.Pixels[i] = 255;
            picture.Pixels[i + 3] = 255;
        }
        var white = new Rgba(255, 255, 255);

        var outlined = RasterCompositing.Outline(picture, reach, white);

        Assert.Equal((11 + (2 * reach), 7 + (2 * reach)), (outlined.Width, outlined.Height));
        for (int y = 0; y < outlined.Height; y++)
        {
            for (int x = 0; x < outlined.Width; x++)
            {
                int i = ((y * outlined.Width) + x) * 4;
                var at = new Rgba(outlined.Pixels[i], outlined.Pixels[i + 1], outlined.Pixels[i + 2], outlined.Pixels[i + 3]);
                bool onPicture = (x - reach, y - reach) is (0, 0) or (5, 3);
                bool near = Near(x - reach, y - reach, 0, 0) || Near(x - reach, y - reach, 5, 3);
                Assert.Equal(onPicture ? red : near ? white : at with { A = 0 }, at);
            }
        }

        bool Near(int x, int y, int cx, int cy) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= (reach * reach) + 0.5f;
    }
}
