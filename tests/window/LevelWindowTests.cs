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

    public enum Graphics
    {
        /// <summary>A usual screen: OpenGL 3.3 and newer (Mesa's software OpenGL here).</summary>
        OpenGl33,

        /// <summary>An X server without GLX (some remote and virtual screens): no OpenGL at all.</summary>
        NoGlx,

        /// <summary>OpenGL 2.1 only, as older graphics offer (Mesa told to offer no more).</summary>
        OpenGl21,
    }

    /// <summary>A screen of the kind <paramref name="graphics"/> names, and the environment that puts the game on it.</summary>
    private static (VirtualDisplay Display, Dictionary<string, string?> Environment) Screen(Graphics graphics)
    {
        if (VirtualDisplay.MissingTools() is { } missing)
        {
            Assert.Skip(missing);
        }
        var display = graphics == Graphics.NoGlx ? VirtualDisplay.Start(1280, 720, "-extension", "GLX") : VirtualDisplay.Start(1280, 720);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        if (graphics == Graphics.OpenGl21)
        {
            environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        }
        return (display, environment);
    }

    [Theory]
    [InlineData(Graphics.NoGlx)]
    [InlineData(Graphics.OpenGl21)]
    public void AScreenWithoutOpenGlGetsTheSdlWindowWithOneLineSayingSo(Graphics graphics)
    {
        var (display, environment) = Screen(graphics);
        using var _ = display;
        using var data = new TempFolder();
        // no sound server: one named that is not there keeps the sound library from starting one that outlives the test
        environment["PULSE_SERVER"] = "unix:" + data.File("no-sound-server");

        var (exitCode, stdout, stderr) = GameProcess.Run(["--data-dir", data.Path, "--trace", "--scene", "Home", "--quit-after-frames", "120"], environment);

        Assert.True(exitCode == 0, string.Join("\n", stderr));
        // the renderer SDL draws with: software without GLX, and here (Xvfb's OpenGL is Mesa's, drawn on the
        // processor) with 2.1 too; a 2.1 graphics card's own OpenGL would be SDL's opengl renderer
        Assert.Contains("window: SDL x11 with the software renderer", stderr);
        Assert.Single(stderr, l => l == "note: the OpenGL window cannot open on this screen, so the game draws through SDL (software renderer) instead");
        // the window tried first has not started its sound yet: no sound device is said once, by the window that opens
        Assert.True(stderr.Count(l => l.StartsWith("warning: no sound device", StringComparison.Ordinal)) <= 1, string.Join("\n", stderr));
        Assert.Contains("scene-drawn 0 Home", stderr);
    }

    [Theory]
    [InlineData(Graphics.NoGlx)]
    [InlineData(Graphics.OpenGl21)]
    public void AScreenWithoutOpenGlIsOneLineSayingWhatToDoNotACrashWhenRaylibIsAskedFor(Graphics graphics)
    {
        // the window library would crash: in its first OpenGL call without GLX, when it finds no context with 2.1
        var (display, environment) = Screen(graphics);
        using var _ = display;

        var (exitCode, stdout, stderr) = GameProcess.Run(["--backend", "raylib", "--scene", "3", "--quit-after-frames", "30"], environment);

        Assert.Equal(1, exitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        Assert.Equal(graphics == Graphics.NoGlx
            ? $"shadow-match: the screen named by DISPLAY={display.Name} cannot show OpenGL graphics (its X server has no GLX), which the game needs. Start the game on the computer's own desktop rather than a remote or virtual screen; if it is the computer's own, install or update its graphics driver (on Debian or Ubuntu: sudo apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri) and start the game again."
            : $"shadow-match: the window could not open on the screen \"{display.Name}\": the game needs OpenGL 3.3 graphics, which this computer's graphics driver does not offer. Install or update the graphics driver (on Debian or Ubuntu: sudo apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri) and start the game again.", line);
    }

    [Fact]
    public void ABuildWithoutRaylibsLibraryOpensTheSdlWindowAsItsOwnWithNoLineAboutIt()
    {
        // the linux-arm64 build ships no Raylib library (Raylib-cs has none for it): here, the game's own build
        // copied without it
        var (display, environment) = Screen(Graphics.OpenGl33);
        using var _ = display;
        using var build = new TempFolder();
        var from = Path.GetDirectoryName(GameProcess.GameDll)!;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            bool otherSystem = relative.StartsWith("runtimes" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !relative.StartsWith(Path.Combine("runtimes", "linux-x64"), StringComparison.Ordinal);
            if (!otherSystem && Path.GetFileName(file) != "libraylib.so")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(build.File(relative))!);
                File.Copy(file, build.File(relative));
            }
        }
        Assert.False(File.Exists(build.File(Path.Combine("runtimes", "linux-x64", "native", "libraylib.so"))));
        using var data = new TempFolder();
        environment["PULSE_SERVER"] = "unix:" + data.File("no-sound-server");

        var (exitCode, stdout, stderr) = GameProcess.Run(["--data-dir", data.Path, "--trace", "--scene", "Home", "--quit-after-frames", "120"], environment,
            adjust: info => info.ArgumentList[0] = build.File(Path.GetFileName(GameProcess.GameDll)));

        Assert.True(exitCode == 0, string.Join("\n", stderr));
        Assert.Contains(stderr, l => l.StartsWith("window: SDL ", StringComparison.Ordinal));
        Assert.DoesNotContain(stderr, l => l.StartsWith("note: ", StringComparison.Ordinal) || l.Contains("window library", StringComparison.Ordinal));
        Assert.Contains("scene-drawn 0 Home", stderr);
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
