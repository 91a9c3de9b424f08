using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>
/// A figure let go is judged where the pointer was let go, also when the last movements and the release reach the
/// window within one frame (xdotool sends them with no pause between) or while the game is stopped.
/// </summary>
public sealed class DropWindowTests
{
    public enum Before
    {
        /// <summary>Pressed and held still, past the time a tap may take.</summary>
        HeldStill,

        /// <summary>Dragged part of the way to the silhouette, frame by frame.</summary>
        DraggedPartway,

        /// <summary>Dragged onto the silhouette, frame by frame.</summary>
        DraggedOnto,
    }

    /// <summary>
    /// After <paramref name="before"/>, <paramref name="moves"/> movements to a point on the silhouette
    /// (<paramref name="onShadow"/>) or off it and the release, all at once; <paramref name="stopped"/>: sent while
    /// the game is stopped (SIGSTOP), so that it reads all of them in one frame once it goes on.
    /// </summary>
    [Theory]
    [InlineData(Before.HeldStill, 3, false, true)]
    [InlineData(Before.DraggedPartway, 1, false, true)]
    [InlineData(Before.DraggedPartway, 4, false, true)]
    [InlineData(Before.DraggedOnto, 3, false, false)]
    [InlineData(Before.DraggedPartway, 2, true, true)]
    [InlineData(Before.DraggedOnto, 2, true, false)]
    [InlineData(Before.HeldStill, 3, false, true, "sdl")]
    [InlineData(Before.DraggedPartway, 4, false, true, "sdl")]
    [InlineData(Before.DraggedPartway, 2, true, true, "sdl")]
    [InlineData(Before.DraggedOnto, 2, true, false, "sdl")]
    public void AReleaseAtOnceAfterItsMovesIsJudgedWhereItIs(Before before, int moves, bool stopped, bool onShadow, string backend = "raylib")
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        var nearShadow = shadow + new Vector2(18, -14);
        var partway = Vector2.Lerp(figure, shadow, 0.4f);
        var off = new Vector2((figure.X + shadow.X) / 2, shadow.Y + 260);
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3"));
        game.WaitForDrawn("Level1");

        game.MoveCanvas(figure);
        Xdotool(game, "mousedown", "1");
        Thread.Sleep(WindowSession.StepMilliseconds);
        var last = figure;
        switch (before)
        {
            case Before.HeldStill:
                Thread.Sleep(600);
                break;
            case Before.DraggedPartway or Before.DraggedOnto:
                last = before == Before.DraggedOnto ? nearShadow : partway;
                for (int i = 1; i <= 4; i++)
                {
                    game.MoveCanvas(Vector2.Lerp(figure, last, i / 4f));
                }
                break;
        }
        var target = onShadow ? nearShadow : off;
        var burst = new List<string>();
        for (int i = 1; i <= moves; i++)
        {
            var (x, y) = game.ToScreen(Vector2.Lerp(last, target, i / (float)moves));
            burst.AddRange(["mousemove", S(x), S(y)]);
        }
        burst.AddRange(["mouseup", "1"]);
        if (stopped)
        {
            Signal("STOP", game.ProcessId);
            try
            {
                Xdotool(game, [.. burst]);
                Thread.Sleep(1000);
            }
            finally
            {
                Signal("CONT", game.ProcessId);
            }
        }
        else
        {
            Xdotool(game, [.. burst]);
        }

        if (onShadow)
        {
            game.WaitForStdout("YOU WIN");
            Assert.Single(game.Stderr, l => l.StartsWith("handler Maneger.DropZubo1", StringComparison.Ordinal));
            return;
        }
        // gone home: it is picked up there again, and only that drop onto the silhouette wins
        game.WaitForStderr("handler Maneger.DropZubo1");
        Thread.Sleep(800); // its glide home
        Assert.DoesNotContain("YOU WIN", game.Stdout);
        game.DragCanvas(figure, shadow);
        game.WaitForStdout("YOU WIN");
        Assert.Equal(2, game.Stderr.Count(l => l.StartsWith("handler Maneger.DropZubo1", StringComparison.Ordinal)));
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Xdotool(WindowSession game, params string[] args) => game.Display.Run("xdotool", args);

    /// <summary>Stops or continues the game this test started, by its process id.</summary>
    private static void Signal(string signal, int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
