using ShadowMatch.Game;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game;

/// <summary>
/// The game's command line: what the parser alone decides is parsed in this process; what needs the launcher, and a
/// few rows to show the executable says the same, run the built game as a process without a display.
/// </summary>
public sealed class CommandLineTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>Lines of standard error a bad command line leaves: exactly one, naming what was wrong.</summary>
    private static void AssertOneLineNaming(string option, int exitCode, IReadOnlyList<string> stdout, IReadOnlyList<string> stderr)
    {
        Assert.Equal(2, exitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        Assert.StartsWith("shadow-match: ", line);
        Assert.Contains(option, line);
        Assert.DoesNotContain("   at ", line);
    }

    private static (int ExitCode, string[] Stdout, string[] Stderr, bool Ran) InProcess(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        bool ran = false;
        int code = CommandLine.Invoke(args, _ =>
        {
            ran = true;
            return 0;
        }, output, error);
        return (code, Lines(output), Lines(error), ran);
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>Caught by the parser alone, before the game starts: parsed in this process.</summary>
    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--size", "99999x720")]
    [InlineData("--quit-after-frames", "0")]
    [InlineData("--no-such-option")]
    [InlineData("--quit-after-frames", "abc")]
    [InlineData("--quit-after-frames", "1.5")]
    [InlineData("--quit-after-frames", "1e3")]
    [InlineData("--quit-after-frames", "99999999999999999999")]
    [InlineData("--quit-after-frames", "-5")]
    [InlineData("--quit-after-frames", "")]
    [InlineData("--quit-after-frames", "--trace")]   // the value left out, the next option taken for it
    [InlineData("--quit-after-frames", "5", "--quit-after-frames", "6")]
    [InlineData("--data-dir", "--fullscreen")]
    [InlineData("--data-dir", "-h")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/tmp/shadow-match-unused", "--data-dir")]   // repeated, the second without a value
    [InlineData("--scene", "3", "--scene")]
    [InlineData("--size", "")]
    [InlineData("--size", "-800x600")]
    [InlineData("--size", "800x99999999999")]
    [InlineData("--size", "800x600", "--size", "900x700")]
    [InlineData("--size")]
    [InlineData("--fullscreen", "true", "--fullscreen", "false")]
    [InlineData("--version", "extra")]
    [InlineData("--version", "--trace")]
    [InlineData("stray", "--scene", "3")]
    [InlineData("--scan", "0.5")]   // the step time runs from 0.8 to 4 seconds
    [InlineData("--scan", "4.01")]
    [InlineData("--scan", "abc")]
    [InlineData("--scan", "1,5")]
    [InlineData("--scan", "-1")]
    [InlineData("--scan", "NaN")]
    [InlineData("--scan", "")]
    [InlineData("--scan", "--mute")]
    [InlineData("--scan")]
    [InlineData("--scan", "1", "--scan", "2")]
    [InlineData("--dwell", "0.4")]   // the dwell time runs from 0.5 to 4 seconds
    [InlineData("--dwell", "4.5")]
    [InlineData("--dwell", "slow")]
    [InlineData("--dwell")]
    [InlineData("--dwell", "1", "--dwell", "2")]
    [InlineData("--level", "0")]
    [InlineData("--level", "19")]
    [InlineData("--level", "abc")]
    [InlineData("--level", "+3")]
    [InlineData("--profile", "")]
    [InlineData("--profile", "  ")]
    [InlineData("--profile")]
    public void ABadCommandLineIsOneLineNamingItAndStatus2(params string[] args)
    {
        var (exitCode, stdout, stderr, ran) = InProcess(args);

        Assert.False(ran, "the game was started");
        AssertOneLineNaming(args[0], exitCode, stdout, stderr);
    }

    /// <summary>
    /// The built game as a process: what only the launcher can tell (a scene the scene list does not have, --level with
    /// --scene), and two of the parser's, to show the executable says them the same way.
    /// </summary>
    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--scene", "nope")]
    [InlineData("--no-such-option")]
    [InlineData("--scene", "")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", "99999999999999999999")]
    [InlineData("--level", "3", "--scene", "3")]
    public void TheBuiltGameSaysABadCommandLineInOneLineWithStatus2(params string[] args)
    {
        // the scene check comes before the missing display is even mentioned
        var (exitCode, stdout, stderr) = GameProcess.Run(args, NoDisplay);

        AssertOneLineNaming(args[0], exitCode, stdout, stderr);
    }

    [Fact]
    public void TheBuiltGameRefusesTheScenePositionOnePastTheLast()
    {
        string past = GameHarness.GameCatalog.Entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var (exitCode, stdout, stderr) = GameProcess.Run(["--scene", past], NoDisplay);

        AssertOneLineNaming("--scene", exitCode, stdout, stderr);
        Assert.Contains($"\"{past}\"", stderr[0]);
    }

    [Theory]
    [InlineData("--data-dir", "--help")]
    [InlineData("Shadow Match 0.1.0", "--version")]
    [InlineData("--data-dir", "--help", "--quit-after-frames", "abc")]   // help is printed whatever else is given
    [InlineData("--scan <SECONDS>", "--help")]
    [InlineData("--dwell <SECONDS>", "--help")]
    [InlineData("--profile <NAME>", "--help")]
    [InlineData("--kiosk", "--help")]
    public void HelpAndVersionPrintAndEndWithStatus0(string expected, params string[] args)
    {
        var (exitCode, stdout, _, ran) = InProcess(args);

        Assert.False(ran, "the game was started");
        Assert.Equal(0, exitCode);
        Assert.Contains(stdout, l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Shadow Match 0.1.0", "--version")]
    [InlineData("--kiosk", "--help")]
    public void TheBuiltGamePrintsHelpAndVersionAndEndsWithStatus0(string expected, params string[] args)
    {
        var (exitCode, stdout, _) = GameProcess.Run(args, NoDisplay);

        Assert.Equal(0, exitCode);
        Assert.Contains(stdout, l => l.Contains(expected, StringComparison.Ordinal));
    }
}
