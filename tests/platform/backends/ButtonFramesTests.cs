using ShadowMatch.Platform.Backends.Raylib;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

public sealed class ButtonFramesTests
{
    /// <summary>
    /// <paramref name="frames"/>: what came before each frame, P a press and R a release ("-" nothing);
    /// <paramref name="states"/>: each frame's state, D down or U up, with * where the state came before the last
    /// frame (the pointer stays where it was then).
    /// </summary>
    [Theory]
    [InlineData("P - R -", "D D U U")] // a press held over frames: as it came
    [InlineData("PR - -", "D U* U")] // a press and release between two frames: down, then up
    [InlineData("PRPR - - -", "D U* D* U*")] // a double click between two frames: both clicks
    [InlineData("PRP - R -", "D U* D* U*")]
    [InlineData("PR PR - -", "D U* D* U*")] // a second click before the first one's release was handed out
    [InlineData("R - P", "U U D")] // the release of a press made before anyone listened changes nothing
    [InlineData("PP RR", "D U")] // a press or release repeated changes nothing
    [InlineData("PRPRPRPRPRPR - - - - - - - - - - - - -", "D U* D* U* D* U* D* U* U U U U U U")] // beyond what is kept: four clicks, and the last state stays right
    public void EveryPressAndReleaseGetsAFrameOfItsOwn(string frames, string states)
    {
        var button = new ButtonFrames();
        button.Reset(false);
        var seen = new List<string>();
        foreach (string before in frames.Split(' '))
        {
            foreach (char c in before.Trim('-'))
            {
                button.Add(c == 'P');
            }
            bool late = button.Step();
            seen.Add((button.Down ? "D" : "U") + (late ? "*" : ""));
        }

        Assert.Equal(states, string.Join(' ', seen));
    }

    [Fact]
    public void AResetTakesTheDeviceStateAndDropsWhatWaits()
    {
        var button = new ButtonFrames();
        button.Reset(false);
        button.Add(true);
        button.Add(false);
        button.Add(true);

        button.Reset(true);
        button.Add(true);

        Assert.False(button.Step());
        Assert.True(button.Down);
        button.Step();
        Assert.True(button.Down);
    }
}
