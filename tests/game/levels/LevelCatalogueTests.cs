using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>The catalogue is the one place that knows where the levels are: 3 to 20, and nothing past them.</summary>
public sealed class LevelCatalogueTests
{
    [Fact]
    public void LevelNIsAtPositionNPlusTwoInTheSceneListUnderItsOwnName()
    {
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            var entry = GameHarness.GameCatalog.Get(LevelCatalogue.ScenePositionOf(n))!;
            Assert.Equal((n + 2, $"Level{n}"), (entry.Position, entry.Name));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(19)]  // would be the ad banner scene's position
    [InlineData(-1)]
    public void ANumberThatIsNoLevelHasNoPosition(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalogue.ScenePositionOf(level));
}
