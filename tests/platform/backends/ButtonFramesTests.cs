using System.Numerics;
using ShadowMatch.Platform.Backends;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

public sealed class ButtonFramesTests
{
    /// <summary>
    /// <paramref name="frames"/>: what came before each frame, P a press and R a release ("-" nothing), each made at
    /// its own place (the first at 1, the next at 2, ...); <paramref name="states"/>: each frame's state, D down or U
    /// up, with the place of the press or release that made it where it changed (the pointer belongs there).
    /// </summary>
    [Theory]
    [InlineData("P - R -", "D1 D U2 U")] // a press held over frames: as it came
    [InlineData("PR - -", "D1 U2 U")] // a press and release between two frames: down, then up, each where it was made
    [InlineData("PRPR - - -", "D1 U2 D3 U4")] // a double click between two frames: both clicks
    [InlineData("PRP - R -", "D1 U2 D3 U4")]
    [InlineData("PR PR - -", "D1 U2 D3 U4")] // a second click before the first one's release was handed out
    [InlineData("R - P", "U U D2")] // the release of a press made before anyone listened changes nothing
    [InlineData("PP RR", "D1 U3")] // a press or release repeated changes nothing
    [InlineData("PRPRPRPRPRPR - - - - - - - - - - - - -", "D1 U2 D3 U4 D5 U6 D7 U12 U U U U U U")] // beyond what is kept: four clicks, and the last state stays right
    public void EveryPressAndReleaseGetsAFrameOfItsOwnWhereItWasMade(string frames, string states)
    {
        var button = new ButtonFrames();
        button.Reset(false);
        var seen = new List<string>();
        int made = 0;
        foreach (string before in frames.Split(' '))
        {
            foreach (char c in before.Trim('-'))
            {
                button.Add(c == 'P', new Vector2(++made, 0));
            }
            bool changed = button.Step(out var at);
            seen.Add((button.Down ? "D" : "U") + (changed ? ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
        }

        Assert.Equal(states, string.Join(' ', seen));
    }

    [Fact]
    public void AResetTakesTheDeviceStateAndDropsWhatWaits()
    {
        var button = new ButtonFrames();
        button.Reset(false);
        button.Add(true, Vector2.One);
        button.Add(false, Vector2.One);
        button.Add(true, Vector2.One);

        button.Reset(true);
        button.Add(true, Vector2.One);

        Assert.False(button.Step(out _));
        Assert.True(button.Down);
        button.Step(out _);
        Assert.True(button.Down);
    }
}
