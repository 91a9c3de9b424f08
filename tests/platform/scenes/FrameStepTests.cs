using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Scenes;

/// <summary>
/// Objects' frame steps (ad-event delivery) run every frame in draw order, whichever order they were added in; a step
/// added while the steps run is first run this frame when its object comes later in draw order, else from the next.
/// </summary>
public sealed class FrameStepTests
{
    private const string Objects = """
        [
          { "name": "A", "position": [100, 100, 0], "size": [10, 10] },
          { "name": "B", "position": [200, 100, 0], "size": [10, 10] },
          { "name": "C", "position": [300, 100, 0], "size": [10, 10] },
          { "name": "D", "position": [400, 100, 0], "size": [10, 10] }
        ]
        """;

    [Theory]
    // objects given steps, in the order they are given them -> the calls of one frame
    [InlineData("D C A", "A C D")]
    [InlineData("B", "B")]
    [InlineData("C A C", "A C C")]
    public void StepsRunInDrawOrderEveryFrame(string given, string oneFrame)
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(fixture.Add("Scene", Objects).Load(), "Scene");
        var calls = new List<string>();
        foreach (var name in given.Split(' '))
        {
            game.Object(name).AddFrameStep(() => calls.Add(name));
        }
        game.Run(1);
        Assert.Equal(oneFrame, string.Join(' ', calls));
        calls.Clear();
        game.Run(2);
        Assert.Equal(oneFrame + " " + oneFrame, string.Join(' ', calls));
    }

    [Theory]
    // the step that runs first adds one to another object -> the calls of the frame it is added in, then of the next
    [InlineData("B", "D", "B D", "B D")]
    [InlineData("C", "A", "C", "A C")]
    [InlineData("B", "B", "B B", "B B")]
    [InlineData("C", "B", "C", "B C")]
    public void AStepAddedWhileTheStepsRunRunsThisFrameOnlyIfItsObjectComesLater(string first, string added, string thisFrame, string nextFrame)
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(fixture.Add("Scene", Objects).Load(), "Scene");
        var calls = new List<string>();
        bool adding = true;
        game.Object(first).AddFrameStep(() =>
        {
            calls.Add(first);
            if (adding)
            {
                adding = false;
                game.Object(added).AddFrameStep(() => calls.Add(added));
            }
        });
        game.Run(1);
        Assert.Equal(thisFrame, string.Join(' ', calls));
        calls.Clear();
        game.Run(1);
        Assert.Equal(nextFrame, string.Join(' ', calls));
    }
}
