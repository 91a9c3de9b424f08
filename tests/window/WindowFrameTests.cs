/*
 * Drives the real window on both backends through resizing, full screen and closing. Winning level
 * 1 by a drag serves as the probe for pointer mapping: the drag is given in canvas units, so the
 * figure reaches its shadow only if the game maps the pointer to the canvas as it draws it.
 */
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The window itself: any size letterboxes the canvas, F11 and --fullscreen, the close button.</summary>
public sealed class WindowFrameTests
{
    /// <summary>
    /// The canvas is 1920 x 1080. At 1600x720 the height limits the scale to 2/3, so the canvas is
    /// 1280 wide and 320 pixels are left for bars; at 800x800 the width limits it, and the canvas
    /// is 450 high.
    /// </summary>
    [Theory]
    [InlineData("raylib", "--size", "1600x720")]  // wider than the canvas: bars left and right
    [InlineData("raylib", "--size", "800x800")]   // taller: bars above and below
    [InlineData("raylib", "--fullscreen")]
    [InlineData("sdl", "--size", "1600x720")]
    [InlineData("sdl", "--size", "800x800")]
    [InlineData("sdl", "--fullscreen")]
    public void AtAnyWindowShapeThePointerLandsWhereTheCanvasIsDrawn(string backend, params string[] size)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start(WindowSession.On(backend, ["--scene", "3", .. size]));
        game.WaitForDrawn("Level1");
        // The drag depends on the window's final size, so full screen must be reached first.
        if (size[0] == "--fullscreen")
        {
            game.WaitForWindowSize(1920, 1080);
        }

        game.DragCanvas(figure, shadow);

        game.WaitForStdout("YOU WIN");
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void F11GoesFullScreenWithTheLevelAsItWas(string backend)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3"));
        game.WaitForDrawn("Level1");

        game.Key("F11");
        game.WaitForWindowSize(1920, 1080);
        game.DragCanvas(figure, shadow);

        game.WaitForStdout("YOU WIN");
        // A single load of scene 3 shows that the switch kept the running level instead of opening
        // it again.
        Assert.Single(game.Stderr, l => l.StartsWith("scene-loaded 3 ", StringComparison.Ordinal));
        // and back to the window it was
        game.Key("F11");
        game.WaitForWindowSize(1280, 720);
    }

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void ClosingTheWindowEndsTheGameWithStatus0(string backend)
    {
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3"));
        game.WaitForDrawn("Level1");

        game.CloseWindow();

        // Waiting for the exit first lets the next check cover messages written while closing.
        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain(game.Stderr, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }
}
