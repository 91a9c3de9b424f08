/*
 * Checks the places RoundLayout.Lay gives to figures and silhouettes, mostly by handing them to
 * RoundLayout.KeepsTheRules. Lay is run with seeded dice and with dice that never vary, while
 * KeepsTheRules is itself tried on hand-made layouts, broken and fair, so that its verdict on
 * drawn ones means something. Sizes are compared with the draggable objects in the levels' own
 * scene data.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Platform.Services;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Pictures;

/// <summary>Where the figures and silhouettes of a round of a grown-up's pictures go: by the layout's rules, whatever the dice say.</summary>
public sealed class RoundLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryLayoutDrawnKeepsTheRules(int figures)
    {
        for (int seed = 0; seed < 300; seed++)
        {
            // Fixed seeds make each draw repeatable, so the seed in a failure message is enough to
            // get the same layout again.
            var places = RoundLayout.Lay(figures, new SystemRandomSource(new Random(seed)));

            Assert.Equal(figures, places.Count);
            Assert.All(places, p => Assert.Equal(RoundLayout.SizeFor(figures), p.Size));
            Assert.True(RoundLayout.KeepsTheRules(places), $"seed {seed}: {string.Join("; ", places)}");
        }
    }

    /// <summary>Dice that always fall the same way find no layout at random: the fixed one keeps the rules all the same.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 1919)]
    public void DiceThatNeverVaryStillGiveALayoutThatKeepsTheRules(int figures, int value)
    {
        var places = RoundLayout.Lay(figures, new SameEveryTime(value));

        Assert.Equal(figures, places.Count);
        Assert.True(RoundLayout.KeepsTheRules(places), string.Join("; ", places));
    }

    /// <summary>The figures are as big as those of levels 3 to 9, as their scene files have them.</summary>
    [Fact]
    public void FiguresAreSizedLikeThoseOfLevelsThreeToNine()
    {
        // Range(3, 7) counts seven levels from 3, so it ends at 9. Objects with a drag handler are
        // taken as the figures, and Size[0] is their width.
        var sizes = Enumerable.Range(3, 7)
            .Select(level => GameHarness.GameCatalog.Get(LevelCatalogue.ScenePositionOf(level))!)
            .SelectMany(scene => scene.Data.Objects!.Where(o => o.OnDrag is { Count: > 0 }).Select(o => o.Size![0]))
            .ToList();

        for (int figures = 1; figures <= RoundPicker.MostFigures; figures++)
        {
            Assert.InRange(RoundLayout.SizeFor(figures), sizes.Min(), sizes.Max());
        }
    }

    [Fact]
    public void LayoutsDifferFromRoundToRound()
    {
        // Only the first figure's start is compared; 11 different ones out of 20 seeds are enough
        // to pass.
        var seen = Enumerable.Range(0, 20).Select(seed => RoundLayout.Lay(3, new SystemRandomSource(new Random(seed)))[0].Figure).Distinct().Count();

        Assert.True(seen > 10, $"only {seen} different starts of the first figure in 20 rounds");
    }

    /// <summary>
    /// Each title names the rule its places break. In the second, the first figure at (300, 300) is
    /// 399 from the other's silhouette at (699, 300); in the third, the figures are 200 apart
    /// across and 50 down, less than their side of 270.
    /// </summary>
    public static TheoryData<string, FigurePlace[]> BrokenLayouts() => new()
    {
        { "a figure 399 from its silhouette", [Place(500, 540, 899, 540)] },
        { "a figure 399 from another figure's silhouette", [Place(300, 300, 1500, 300), Place(1200, 800, 699, 300)] },
        { "a figure over another figure", [Place(400, 400, 1400, 400), Place(600, 450, 1400, 800)] },
        { "a silhouette touching another, no gap", [Place(400, 300, 1400, 300), Place(400, 800, 1400 + 270 + 30, 300)] },
        { "a figure over the back button", [Place(150, 150, 1400, 540)] },
        { "a silhouette off the right edge", [Place(400, 540, 1900, 540)] },
        { "a figure off the bottom", [Place(600, 1060, 1400, 540)] },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void LayoutsThatBreakARuleAreToldApart(string what, FigurePlace[] places)
    {
        Assert.False(RoundLayout.KeepsTheRules(places), what);
    }

    [Fact]
    public void AFairLayoutIsToldFair()
    {
        // Each figure is 960 from its own silhouette, and the rows are 480 apart, which leaves 210
        // between squares of 270.
        Assert.True(RoundLayout.KeepsTheRules([Place(480, 300, 1440, 300), Place(480, 780, 1440, 780)]));
    }

    private static FigurePlace Place(float fx, float fy, float sx, float sy) => new(new Vector2(fx, fy), new Vector2(sx, sy), 270);

    private sealed class SameEveryTime(int value) : IRandomSource
    {
        /// <summary>
        /// The upper bound is exclusive, as the clamp to max - 1 shows: a value of 1919 asked for
        /// within 0 to 100 gives 99. An empty range makes Math.Clamp throw.
        /// </summary>
        public int Range(int min, int max) => Math.Clamp(value, min, max - 1);
    }
}
