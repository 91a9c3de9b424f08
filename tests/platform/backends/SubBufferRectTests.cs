using ShadowMatch.Platform.Backends.Raylib;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

public sealed class SubBufferRectTests
{
    /// <summary>
    /// A changed rectangle (x, y, w, h from the top-left corner) of a frame laid out for a 1280 × 720 window, copied
    /// to the window at the size it has now; expected: the rectangle in rows from the bottom, or "none".
    /// </summary>
    [Theory]
    [InlineData(100, 100, 200, 50, 1280, 720, "100 570 200 50")] // the size it was laid out for: only turned over
    [InlineData(0, 0, 1280, 720, 1280, 720, "0 0 1280 720")] // the whole frame
    [InlineData(0, 0, 1280, 720, 800, 450, "0 0 800 450")] // the whole frame, the window since shrunk
    [InlineData(1100, 600, 150, 100, 800, 450, "none")] // a corner the shrunk window no longer has
    [InlineData(700, 300, 200, 200, 800, 450, "700 220 100 200")] // across the new right edge
    [InlineData(100, 0, 200, 400, 1280, 360, "100 320 200 40")] // lower: only the rows still inside
    [InlineData(-20, -10, 100, 100, 1280, 720, "0 630 80 90")] // reaching past the top-left corner
    [InlineData(100, 100, 0, 50, 1280, 720, "none")] // empty
    public void AChangedRectangleIsClippedToTheWindowAsItIsNow(int x, int y, int w, int h, int width, int height, string expected)
    {
        bool inside = SubBufferRect.TryClip(x, y, w, h, 720, width, height, out var r);

        Assert.Equal(expected, inside ? $"{r.X} {r.Y} {r.Width} {r.Height}" : "none");
        if (inside)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height);
        }
    }
}
