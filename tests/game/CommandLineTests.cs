using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game;

/// <summary>The built game's command line, run as a process without a display.</summary>
public sealed class CommandLineTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--size", "99999x720")]
    [InlineData("--quit-after-frames", "0")]
    [InlineData("--scene", "nope")]
    [InlineData("--scene", "24")]   // one past the last position
    [InlineData("--no-such-option")]
    public void ABadCommandLineIsOneLineNamingItAndStatus2(params string[] args)
    {
        // the scene check comes before the missing display is even mentioned
        var (exitCode, stdout, stderr) = GameProcess.Run(args, NoDisplay);

        Assert.Equal(2, exitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        Assert.StartsWith("shadow-match: ", line);
        Assert.Contains(args[0], line);
    }

    [Theory]
    [InlineData("--help", "--data-dir")]
    [InlineData("--version", "0.1.0")]
    public void HelpAndVersionPrintAndEndWithStatus0(string option, string expected)
    {
        var (exitCode, stdout, _) = GameProcess.Run([option], NoDisplay);

        Assert.Equal(0, exitCode);
        Assert.Contains(stdout, l => l.Contains(expected, StringComparison.Ordinal));
    }
}
