using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The built game on a machine where no sound device opens: one line saying how to get sound, and play goes on.</summary>
public sealed class NoSoundDeviceTests
{
    [Fact]
    public void WithoutASoundDeviceTheGameSaysHowToHearItAndPlaysOn()
    {
        using var config = new TempFolder();
        // no sound server (the session names one that is not there), and an ALSA that knows no device at all
        File.WriteAllText(config.File("asound.conf"), "");
        using var game = WindowSession.Start(["--scene", "3"], environment: new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config.File("asound.conf") });

        game.WaitForDrawn("Level1");
        string line = game.WaitForStderr("no sound device");

        Assert.Equal(RaylibAudioOutput.NoDeviceMessage, line);
        Assert.Single(game.Stderr, l => l.Contains("sound", StringComparison.Ordinal));
        Assert.False(game.HasExited, game.Transcript());
    }
}
