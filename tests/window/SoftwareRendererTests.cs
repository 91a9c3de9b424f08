using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The game under Mesa's software renderer: how many drawing threads it starts, and SDL's window beside it.</summary>
public sealed class SoftwareRendererTests
{
    [Theory]
    [InlineData(null, 4)] // one a processor would be fifteen here, woken for every small redraw
    [InlineData("2", 2)] // the player's own setting stands
    public void TheSoftwareRendererDrawsWithFourThreadsUnlessThePlayerSetsHowMany(string? setting, int threads)
    {
        if (setting is null && Environment.GetEnvironmentVariable("LP_NUM_THREADS") is not null)
        {
            Assert.Skip("LP_NUM_THREADS is set for the tests themselves");
        }
        if (setting is null && Environment.ProcessorCount <= threads)
        {
            Assert.Skip("no more processors than that: the driver's own choice is kept");
        }
        var environment = setting is null ? null : new Dictionary<string, string> { ["LP_NUM_THREADS"] = setting };
        using var game = WindowSession.Start(["--scene", "3"], environment: environment);
        game.WaitForDrawn("Level1");

        var names = Directory.GetDirectories($"/proc/{game.ProcessId}/task").Select(t => File.ReadAllText(Path.Combine(t, "comm")).Trim());
        Assert.Equal(threads, names.Count(n => n.StartsWith("llvmpipe-", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, "software")] // Xvfb's OpenGL is always Mesa's, drawn on the processor
    [InlineData("opengl", "opengl")] // SDL's own variable stands
    public void TheSdlWindowDrawsInSoftwareRatherThanThroughAnOpenGlThatIsItselfSoftware(string? setting, string renderer)
    {
        var environment = setting is null ? null : new Dictionary<string, string> { ["SDL_RENDER_DRIVER"] = setting };
        using var game = WindowSession.Start(WindowSession.On("sdl", "--scene", "3"), environment: environment);
        game.WaitForDrawn("Level1");

        Assert.Contains($"window: SDL x11 with the {renderer} renderer", game.Stderr);
    }
}
