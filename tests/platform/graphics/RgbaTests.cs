/*
 * Checks that Rgba reads #rrggbb and #rrggbbaa, and that Parse and TryParse refuse the same
 * malformed texts, one by throwing and the other by returning false.
 */
using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

public sealed class RgbaTests
{
    /// <summary>
    /// Six digits imply alpha 255; with eight the last pair is alpha, so 80 gives 128.
    /// </summary>
    [Theory]
    [InlineData("#2b2d42", 0x2b, 0x2d, 0x42, 255)]
    [InlineData("#FFA500", 255, 165, 0, 255)]
    [InlineData("#ff000080", 255, 0, 0, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void ParsesBothHexForms(string text, int r, int g, int b, int a)
    {
        var colour = Rgba.Parse(text);

        Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, (byte)a), colour);
        // ToString must write a form that Parse reads back to the same colour, alpha included.
        Assert.Equal(colour, Rgba.Parse(colour.ToString()));
    }

    /// <summary>
    /// "# 2b2d4" and "#+1+1+1" have the right length, but contain a space or signs that a lenient
    /// number parser could accept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2b2d42")]
    [InlineData("#2b2d4")]
    [InlineData("#2b2d42f")]
    [InlineData("#2b2d42ff0")]
    [InlineData("#gg0000")]
    [InlineData("# 2b2d4")]
    [InlineData("#+1+1+1")]
    [InlineData("red")]
    public void RefusesAnythingElseWithAMessageQuotingTheText(string text)
    {
        Assert.False(Rgba.TryParse(text, out _));
        var e = Assert.Throws<FormatException>(() => Rgba.Parse(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    [Fact]
    public void NullIsNotAColour() => Assert.False(Rgba.TryParse(null, out _));
}
