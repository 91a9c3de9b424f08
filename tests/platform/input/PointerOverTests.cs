using System.Numerics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// Whether the pointer is over something that takes it (the pointing hand) follows the scene with the pointer at rest:
/// a button or a figure that comes under a still pointer, or leaves it, changes it on the next frame, whatever made it
/// come or go.
/// </summary>
public sealed class PointerOverTests
{
    private const string Objects = """
        [
          { "name": "Plain", "position": [1000, 500, 0], "size": [100, 100] },
          { "name": "Button", "position": [300, 300, 0], "size": [100, 100], "button": { "interactable": true } },
          { "name": "Hidden", "position": [1000, 500, 0], "size": [100, 100], "active": false, "button": { "interactable": true } }
        ]
        """;

    private static readonly Vector2 Rest = new(1000, 500);

    public static TheoryData<string, bool> Changes => new()
    {
        // what changes under the resting pointer at (1000, 500), and whether it is over something then
        { "a button moved under it", true },
        { "a button's pose carries it under it", true },
        { "a hidden button under it shown", true },
        { "a plain picture under it made a button", true },
        { "a button grown to reach it", true },
        { "a button under it hidden", false },
        { "a button under it moved away", false },
        { "a button under it drawn away by its pose", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WhatComesUnderARestingPointerOrLeavesItIsSeenOnTheNextFrame(string change, bool overAfter)
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(fixture.Add("Scene", Objects).Load(), "Scene");
        var button = game.Object("Button");
        bool startsOver = !overAfter;
        if (startsOver)
        {
            button.Position = new Position(Rest.X, Rest.Y, 0);
        }
        game.Backend.PointerMove(Rest);
        game.Run(2);
        var state = game.Engine.Interaction.State;
        Assert.Equal(startsOver, state.OverInteractive);

        switch (change)
        {
            case "a button moved under it":
                button.Position = new Position(Rest.X + 30, Rest.Y - 30, 0);
                break;
            case "a button's pose carries it under it":
                button.Pose = ObjectPose.Still with { X = Rest.X - 300, Y = Rest.Y - 300 };
                break;
            case "a hidden button under it shown":
                game.Object("Hidden").Active = true;
                break;
            case "a plain picture under it made a button":
                game.Object("Plain").MakeButton("test", () => { });
                break;
            case "a button grown to reach it":
                button.Width = (2 * (Rest.X - 300)) + 10;
                button.Height = (2 * (Rest.Y - 300)) + 10;
                break;
            case "a button under it hidden":
                button.Active = false;
                break;
            case "a button under it moved away":
                button.Position = new Position(300, 300, 0);
                break;
            case "a button under it drawn away by its pose":
                button.Pose = ObjectPose.Still with { X = 400 };
                break;
        }
        game.Run(1);
        Assert.Equal(overAfter, state.OverInteractive);
    }

    [Fact]
    public void APointerAtRestOverAButtonStaysOverItFrameAfterFrame()
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(fixture.Add("Scene", Objects).Load(), "Scene");
        game.Backend.PointerMove(new Vector2(310, 290));
        var state = game.Engine.Interaction.State;
        for (int frame = 0; frame < 5; frame++)
        {
            game.Run(1);
            Assert.True(state.OverInteractive);
        }
        game.Backend.PointerMove(new Vector2(600, 600)); // off it, then back: each move is asked again
        game.Run(1);
        Assert.False(state.OverInteractive);
        game.Backend.PointerMove(new Vector2(300, 300));
        game.Run(1);
        Assert.True(state.OverInteractive);
    }
}
