using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Window;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// The linux-arm64 release's own program (the Raspberry Pi build) on this x64 machine, run by qemu's user mode
/// against the x64 Xvfb: the arm64 program with its arm64 libraries, the X server and the test tools of this machine.
/// Where the emulator or the arm64 system libraries are missing, or the emulator cannot run an arm64 program here,
/// the test says which and skips.
/// </summary>
public sealed class Arm64ReleaseWindowTests
{
    /// <summary>Debian's multiarch folder of the arm64 libraries.</summary>
    private const string Arm64Libraries = "/usr/lib/aarch64-linux-gnu";

    /// <summary>The arm64 system loader, which starts every arm64 program.</summary>
    private const string Arm64Loader = "/lib/ld-linux-aarch64.so.1";

    [Fact]
    public void TheArm64ProgramOpensSdlsWindowAsItsOwnUnderEmulationDrawsHomeAndClosesWithStatus0()
    {
        var program = Path.Combine(ReleaseFolders.Unpacked("linux-arm64"), "ShadowMatch");
        string emulator = Emulator();

        using var game = WindowSession.StartEmulated(emulator, program);
        // an emulated start takes seconds, not the fraction of one it takes on a Raspberry Pi
        game.WaitForDrawn("Home", TimeSpan.FromMinutes(2));

        Assert.Contains(game.Stderr, l => l.StartsWith("window: SDL x11 ", StringComparison.Ordinal));
        // no line about a Raylib window: the arm64 build has none to fall back from
        Assert.DoesNotContain(game.Stderr, l => l.StartsWith("note: ", StringComparison.Ordinal) || l.Contains("window library", StringComparison.Ordinal));
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void TheArm64ProgramSolvesLevelOneByADragUnderEmulationAndKeepsTheProgress()
    {
        var program = Path.Combine(ReleaseFolders.Unpacked("linux-arm64"), "ShadowMatch");
        string emulator = Emulator();
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);

        using var game = WindowSession.StartEmulated(emulator, program, "--scene", "3");
        game.WaitForDrawn("Level1", TimeSpan.FromMinutes(2));
        game.DragCanvas(figure, shadow);

        game.WaitForStdout("YOU WIN", TimeSpan.FromMinutes(1));
        game.WaitForStderr("scene-loaded 2 Paus", TimeSpan.FromMinutes(1));
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
    }

    /// <summary>qemu's user mode for arm64, once it has run an arm64 program here; skips the test with the reason otherwise.</summary>
    private static string Emulator()
    {
        var emulator = VirtualDisplay.Which("qemu-aarch64-static") ?? VirtualDisplay.Which("qemu-aarch64");
        if (emulator is null)
        {
            Assert.Skip("qemu-aarch64 is not installed (Debian: qemu-user-static)");
        }
        if (!File.Exists(Arm64Loader) || !File.Exists(Path.Combine(Arm64Libraries, "libstdc++.so.6")))
        {
            Assert.Skip($"the arm64 C and C++ libraries are not installed, so no arm64 program can start here (Debian: dpkg --add-architecture arm64; apt-get install libc6:arm64 libstdc++6:arm64)");
        }
        if (!File.Exists(Path.Combine(Arm64Libraries, "libX11.so.6")) || !File.Exists(Path.Combine(Arm64Libraries, "libXext.so.6")))
        {
            Assert.Skip("the arm64 X11 libraries SDL opens its window with are not installed (Debian: apt-get install libx11-6:arm64 libxext6:arm64 libxcursor1:arm64 libxi6:arm64 libxrandr2:arm64 libxfixes3:arm64 libxss1:arm64)");
        }
        // the loader itself, as the smallest arm64 program there is: where it does not run, the emulator cannot run here
        var (status, output) = ShellRun.Run(emulator, [Arm64Loader, "--version"]);
        if (status != 0)
        {
            Assert.Skip($"{emulator} cannot run an arm64 program on this machine (status {status}: {output.Trim()})");
        }
        return emulator;
    }
}
