using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>Every scene of the game loads, binds and runs a few frames without a fault.</summary>
public sealed class GameScenesTests
{
    public static TheoryData<int> Positions()
    {
        var data = new TheoryData<int>();
        foreach (var e in GameHarness.GameCatalog.Entries)
        {
            data.Add(e.Position);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void EverySceneStartsAndRunsCleanly(int position)
    {
        using var game = GameHarness.Start(position.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Run(3);

        Assert.Equal("", game.Errors.ToString());
    }
}
