using System.Globalization;
using System.Numerics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// A window resized again and again (a parent dragging its corner) at the moments the most is drawn: the celebration
/// after the solving release, a scene fading in, a figure being dragged. Nothing of it ends the game.
/// </summary>
public sealed class ResizeWindowTests
{
    private const int Resizes = 100;

    public enum Moment
    {
        Celebration,
        Fade,
        Drag,
    }

    [Theory]
    [InlineData(Moment.Celebration)]
    [InlineData(Moment.Fade)]
    [InlineData(Moment.Drag)]
    public void ResizingTheWindowEvery50MsDoesNotEndTheGame(Moment moment) => Resize(moment, "raylib");

    /// <summary>The same in SDL's window, in a class of its own so that it runs beside the Raylib rows.</summary>
    public sealed class InSdl
    {
        [Theory]
        [InlineData(Moment.Celebration)]
        [InlineData(Moment.Fade)]
        [InlineData(Moment.Drag)]
        public void ResizingTheWindowEvery50MsDoesNotEndTheGame(Moment moment) => Resize(moment, "sdl");
    }

    private static void Resize(Moment moment, string backend)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        // the fade lasts a quarter of a second: slowed down, the resizes all fall into it
        using var game = WindowSession.Start(WindowSession.On(backend, moment == Moment.Fade ? ["--scene", "3", "--slow-motion", "40"] : ["--scene", "3"]));
        game.WaitForDrawn("Level1");
        var (x, y, _, _) = game.Geometry();
        var random = new Random(moment.GetHashCode());
        var script = new List<string>();
        switch (moment)
        {
            case Moment.Celebration:
                game.DragCanvas(figure, shadow);
                break;
            case Moment.Fade:
                game.ClickCanvas(new Vector2(110, 110)); // back home: the home screen fades in over the level
                game.WaitForStderr("scene-loaded 0 ");
                break;
            case Moment.Drag:
                game.MoveCanvas(figure);
                script.AddRange(["mousedown", "1", "sleep", "0.05"]);
                break;
        }
        for (int i = 0; i < Resizes; i++)
        {
            int w = random.Next(640, 1921), h = random.Next(360, 1081);
            script.AddRange(["windowsize", game.Window, S(w), S(h)]);
            if (moment == Moment.Drag)
            {
                script.AddRange(["mousemove", S(x + random.Next(w)), S(y + random.Next(h))]);
            }
            script.AddRange(["sleep", "0.05"]);
        }
        script.AddRange(["windowsize", game.Window, "1280", "720"]);
        try
        {
            game.Display.Run("xdotool", [.. script]);
        }
        catch (InvalidOperationException) when (game.HasExited)
        {
            // the window went away under xdotool's feet
        }
        Assert.False(game.HasExited, $"the game ended while its window was resized\n{game.Transcript()}");
        game.WaitForWindowSize(1280, 720);
        Assert.DoesNotContain(game.Stderr, l => l.Contains("X Error", StringComparison.Ordinal));
        // and it plays on where it was
        switch (moment)
        {
            case Moment.Celebration:
                game.WaitForDrawn("Paus");
                break;
            case Moment.Fade:
                game.WaitForDrawn("Home");
                break;
            case Moment.Drag:
                game.MoveCanvas(shadow);
                game.Display.Run("xdotool", "mouseup", "1");
                game.WaitForStdout("YOU WIN");
                break;
        }
        Assert.False(game.HasExited, game.Transcript());
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
