using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The built game in a real window under Xvfb, driven by xdotool.</summary>
public sealed class LevelWindowTests
{
    [Theory]
    [InlineData(false, "raylib")]
    // a flick: the press and a move off the figure reach the window within one frame; the press belongs where it
    // was made, not where the pointer is by the next frame
    [InlineData(true, "raylib")]
    [InlineData(false, "sdl")]
    [InlineData(true, "sdl")]
    public void DraggingFigureOneOfLevelOneOntoItsShadowWinsTheLevel(bool flick, string backend)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3"));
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
    [InlineData(Display.None, "there is no screen to show the game on. Start the game from the desktop")]
    [InlineData(Display.AnXServerThatIsNotRunning, "does not answer (it is not running, or it does not let this user in). Start the game from the desktop")]
    [InlineData(Display.WaylandOnly, "this Wayland desktop does not offer XWayland, which the game needs to open its window. Turn XWayland on")]
    public void WithoutADisplayTheGameSaysWhatToDoInOneLineAndExits1(Display display, string says)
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
        Assert.StartsWith("shadow-match: ", line);
        Assert.Contains(says, line);
        // a virtual screen nobody sees is no help to a parent: it is offered to developers only, and never on a desktop
        if (display == Display.WaylandOnly)
        {
            Assert.DoesNotContain("xvfb-run", line);
        }
        else
        {
            Assert.EndsWith("(For developers: xvfb-run -a starts it on a screen of its own that nobody sees.)", line);
        }
    }

    [Fact]
    public void AScreenWithoutOpenGlGetsTheSdlWindowWithOneLineSayingSo()
    {
        if (VirtualDisplay.MissingTools() is { } missing)
        {
            Assert.Skip(missing);
        }
        // an X server without GLX: the Raylib window cannot open there, SDL's software renderer can
        using var display = VirtualDisplay.Start(1280, 720, "-extension", "GLX");
        using var data = new TempFolder();
        // no sound server: one named that is not there keeps the sound library from starting one that outlives the test
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = "unix:" + data.File("no-sound-server") };

        var (exitCode, stdout, stderr) = GameProcess.Run(["--data-dir", data.Path, "--trace", "--scene", "Home", "--quit-after-frames", "120"], environment);

        Assert.True(exitCode == 0, string.Join("\n", stderr));
        Assert.Single(stderr, l => l == "note: the OpenGL window cannot open on this screen, so the game draws through SDL (software renderer) instead");
        Assert.Contains("scene-drawn 0 Home", stderr);
    }

    [Fact]
    public void AScreenWithoutOpenGlIsOneLineSayingWhatToDoNotACrashWhenRaylibIsAskedFor()
    {
        if (VirtualDisplay.MissingTools() is { } missing)
        {
            Assert.Skip(missing);
        }
        // an X server without GLX: the window library would crash in its first OpenGL call
        using var display = VirtualDisplay.Start(1280, 720, "-extension", "GLX");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        var (exitCode, stdout, stderr) = GameProcess.Run(["--backend", "raylib", "--scene", "3", "--quit-after-frames", "30"], environment);

        Assert.Equal(1, exitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        Assert.Equal($"shadow-match: the screen named by DISPLAY={display.Name} cannot show OpenGL graphics (its X server has no GLX), which the game needs. Start the game on the computer's own desktop rather than a remote or virtual screen; if it is the computer's own, install or update its graphics driver (on Debian or Ubuntu: sudo apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri) and start the game again.", line);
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
