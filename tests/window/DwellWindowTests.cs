using System.Numerics;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Dwell in the real window: level 1 solved by moving the pointer with xdotool and never clicking, the ring on screen while it rests.</summary>
public sealed class DwellWindowTests
{
    // the dwell ring: a violet fill on a white track, both on a dark rim
    private static readonly Rgba DwellFill = new(0x8e, 0x24, 0xd8);
    private static readonly Rgba DwellTrack = new(0xff, 0xff, 0xff);

    [Fact]
    public void RestingOnTheFigureAndThenOnItsShadowSolvesLevelOneWithoutAClick()
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start("--scene", "3", "--dwell", "3");
        game.WaitForDrawn("Level1");

        game.MoveCanvas(figure);
        // between a quarter and three quarters of the rest the ring has filled from the top round to the right, and
        // not yet up the left: the band 62 canvas units left of the pointer is white, the ones above it and to its
        // right violet. Screenshots are taken until one shows that, all three in the same picture, before the rest
        // is over; when it began in the game's frames the test cannot tell
        bool Filling(string shot) =>
            game.NearColourAt(shot, figure + new Vector2(-62, 0), DwellTrack, reach: 3)
            && game.NearColourAt(shot, figure + new Vector2(0, -62), DwellFill, reach: 3)
            && game.NearColourAt(shot, figure + new Vector2(62, 0), DwellFill, reach: 3);
        bool seen = false;
        var deadline = DateTime.UtcNow + WindowSession.DefaultTimeout;
        while (!seen && !game.Stderr.Contains("dwell Star") && DateTime.UtcNow < deadline)
        {
            seen = Filling(game.Screenshot());
        }

        Assert.True(seen, $"the ring filled from the top round to the right, not yet up the left, before the rest was over\n{game.Transcript()}");
        game.WaitForStderr("dwell Star");

        game.MoveCanvas(shadow);
        game.WaitForStderr("dwell place");
        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
        // the second rest moved the figure as a tap does: one drag call onto the shadow, then the release
        Assert.Equal(["handler Maneger.DragZubo1 Star", "handler Maneger.DropZubo1 Star"],
            game.Stderr.Where(l => l.StartsWith("handler Maneger.", StringComparison.Ordinal)));
        Assert.False(game.ReadPrefs().ContainsKey("DwellOn"));
    }
}
