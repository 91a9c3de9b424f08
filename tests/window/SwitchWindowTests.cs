using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Switch scanning in the real window: level 1 solved with the Space key alone, the larger ring on screen, the second child's colour when two take turns.</summary>
public sealed class SwitchWindowTests
{
    // the ring while scanning: black outside, bright yellow inside
    private static readonly Rgba ScanOuter = new(0x00, 0x00, 0x00);
    private static readonly Rgba ScanInner = new(0xff, 0xea, 0x00);

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void SpaceAloneSolvesLevelOneWithScanningOn(string backend)
    {
        var (_, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3", "--scan", "3"));
        game.WaitForDrawn("Level1");

        // back, home, then the star: a press while it is ringed lifts it, and the ring is on the shadow at once
        game.WaitForStderr("scan-ring Star");
        game.Key("space");
        game.WaitForStderr("scan-ring StarShadow");
        Thread.Sleep(400); // drawn by now, and the next press comes after the tremor filter's 0.3 s

        // one picture, and the press at once: the ring moves on from the shadow after its step, however long a
        // look at the screen takes on a busy machine
        string shot = game.Screenshot();
        game.Key("space");

        // the ring stands out round the shadow: 12 canvas units out, a yellow band 14 wide, then a black one 10 wide
        float top = shadow.Y - (340 / 2f) - 12;
        Assert.True(game.NearColourAt(shot, new(shadow.X, top - 7), ScanInner, reach: 3), "the yellow band of the ring");
        Assert.True(game.NearColourAt(shot, new(shadow.X, top - 19), ScanOuter, reach: 3), "the black band of the ring");

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
        // the second press moved the figure as a tap does: one drag call onto the shadow, then the release
        Assert.Equal(["handler Maneger.DragZubo1 Star", "handler Maneger.DropZubo1 Star"],
            game.Stderr.Where(l => l.StartsWith("handler Maneger.", StringComparison.Ordinal)));
        // nothing of scanning was stored
        Assert.False(game.ReadPrefs().ContainsKey("ScanOn"));
        Assert.False(game.ReadSettings().ContainsKey("ScanOn"));
    }

    [Fact]
    public void TakingTurnsTheRingIsBlueOnTheSecondChildsTurn()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("settings.json"), """{ "ScanOn": 1, "ScanTurns": 1, "ScanStepMs": 3000 }""");
        using var game = WindowSession.Start(["--scene", "14"], null, data);
        game.WaitForDrawn("Level12");

        game.WaitForStderr("scan-ring Moon");
        game.Key("space");
        game.WaitForStderr("scan-ring MoonShadow");
        Thread.Sleep(400); // past the tremor filter
        game.Key("space");
        game.WaitForStderr("scan-turn 2");
        Thread.Sleep(300); // drawn by now

        // the ring is back on the first choice, the back arrow (140 units square at 110, 110), its bright band blue
        string shot = game.Screenshot(); // one picture for both looks, while the ring is still there
        Assert.True(game.NearColourAt(shot, new(110, 110 - 70 - 12 - 7), new Rgba(0x00, 0xd8, 0xff), reach: 3), "the blue band of the second child's ring");
        Assert.False(game.NearColourAt(shot, new(110, 110 - 70 - 12 - 7), ScanInner, reach: 3), "no yellow band");
    }
}
