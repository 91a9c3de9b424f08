using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The built game in a real window under Xvfb, driven by xdotool.</summary>
public sealed class LevelWindowTests
{
    [Theory]
    [InlineData(false)]
    // a flick: the press and a move off the figure reach the window within one frame; the press belongs where it
    // was made, not where the pointer is by the next frame
    [InlineData(true)]
    public void DraggingFigureOneOfLevelOneOntoItsShadowWinsTheLevel(bool flick)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start("--scene", "3");
        game.WaitForDrawn("Level1");

        if (flick)
        {
            game.FlickCanvas(figure, shadow);
        }
        else
        {
            game.DragCanvas(figure, shadow);
        }

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
    }

    [Fact]
    public void ABadSceneWithADisplayIsStillItsOneLineAndStatus2()
    {
        // the window and the sound device open while the scene files are read; nothing of theirs is shown
        using var game = WindowSession.Start("--scene", "nope");

        Assert.Equal(2, game.WaitForExit());
        var line = Assert.Single(game.Stderr);
        Assert.Contains("--scene \"nope\"", line);
    }

    public enum Display
    {
        None,
        AnXServerThatIsNotRunning,
        WaylandOnly,
    }

    [Theory]
    [InlineData(Display.None)]
    [InlineData(Display.AnXServerThatIsNotRunning)]
    [InlineData(Display.WaylandOnly)]
    public void WithoutADisplayTheGameSaysWhatToDoInOneLineAndExits1(Display display)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display == Display.AnXServerThatIsNotRunning ? UnusedDisplay() : null,
            // the window library speaks X11 only
            ["WAYLAND_DISPLAY"] = display == Display.WaylandOnly ? "wayland-shadow-match-test" : null,
        };

        var (exitCode, stdout, stderr) = GameProcess.Run(["--scene", "3"], environment);

        Assert.Equal(1, exitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>A display number no X server on this machine has: no socket, no lock file.</summary>
    private static string UnusedDisplay()
    {
        int n = 4000;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            n++;
        }
        return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
