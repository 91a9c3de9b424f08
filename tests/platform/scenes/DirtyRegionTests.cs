using ShadowMatch.Platform.Scenes;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

public sealed class DirtyRegionTests
{
    [Fact]
    public void ManySmallPiecesAreJoinedToTheirNearestNeighboursNotRedrawnWhole()
    {
        var region = new DirtyRegion();
        region.Clear();
        // 48 confetti-sized pieces far apart, more than the region keeps separately
        var pieces = Enumerable.Range(0, 48).Select(i => new CanvasRect(40 + (i % 8 * 230), 40 + (i / 8 * 170), 12, 12)).ToList();

        foreach (var piece in pieces)
        {
            region.Add(piece);
        }

        Assert.False(region.Full);
        Assert.Equal(40, region.Count);
        var rects = region.Rects.ToArray();
        Assert.All(pieces, p => Assert.Contains(rects, r => r.Contains(p.X, p.Y) && r.Contains(p.Right - 0.5f, p.Bottom - 0.5f)));
        // each join took a neighbour one step away: far less than the canvas is drawn
        Assert.True(rects.Sum(r => r.Width * r.Height) < Canvas.Width * Canvas.Height / 20f);
    }
}
