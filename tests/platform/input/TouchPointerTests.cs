using System.Numerics;
using ShadowMatch.Platform.Input;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

public sealed class TouchPointerTests
{
    /// <summary>
    /// Frames of touch points, written "id@x" with ";" between frames and "," between fingers ("-" for no finger),
    /// and what the pointer is after each frame: "down@x", "up@x" (lifted this frame) or "none" (touch not in use).
    /// </summary>
    [Theory]
    [InlineData("1@10;1@20;-", "down@10;down@20;up@20")]
    // a second finger is ignored while the first is down, and after it lifts, until it lifts too
    [InlineData("1@10;1@10,2@50;1@30,2@60;2@60;2@70;-", "down@10;down@10;down@30;up@30;none;none")]
    // a second finger landing on the same frame as the first is ignored; the first listed is the pointer
    [InlineData("2@40,1@10;2@45,1@10;1@10", "down@40;down@45;up@45")]
    // a finger that touches after the pointer finger lifted is the next pointer, a frame after the release
    [InlineData("1@10;3@90;3@95;-", "down@10;up@10;down@95;up@95")]
    public void TheFirstFingerIsThePointer(string frames, string expected)
    {
        var touch = new TouchPointer();
        var input = new InputSnapshot();
        var want = expected.Split(';');
        var got = new List<string>();
        foreach (var frame in frames.Split(';'))
        {
            var points = frame == "-"
                ? []
                : frame.Split(',').Select(f => f.Split('@')).Select(f => new TouchPoint(int.Parse(f[0]), new Vector2(float.Parse(f[1]), 7))).ToArray();
            touch.Update(points);
            got.Add(touch.Apply(input) ? $"{(input.PrimaryDown ? "down" : "up")}@{input.Pointer.X}" : "none");
        }
        Assert.Equal(want, got);
    }
}
