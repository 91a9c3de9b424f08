using System.Numerics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// A button held down is the interaction state's pressed button for as long as the press lasts, and is shown pressed
/// only while the press is over it, on a scene and on an overlay's layer alike.
/// </summary>
public sealed class ButtonPressTests
{
    [Theory]
    [InlineData("scene")]
    [InlineData("gate")]
    public void AButtonIsShownPressedWhileThePressIsOverItAndNoLongerOnceLetGo(string where)
    {
        using var game = GameHarness.Start(seed: 3);
        var state = game.Engine.Interaction.State;
        SceneObject target = game.Object("Play");
        if (where == "gate")
        {
            game.Hold("Grown-ups", 2.1); // held for its time, the gate asks its numerals
            Assert.True(game.Engine.Gate.IsOpen);
            target = game.Engine.Gate.KeyFor(game.Engine.Gate.Asked[0]);
        }
        var button = target.Button!;
        var on = new Vector2(target.Position.X, target.Position.Y);

        game.Backend.PointerMove(on);
        game.Backend.PointerDown(on);
        game.Run(0);
        Assert.Equal((true, button), (button.Pressed, state.Pressed));

        // slid off, the press goes on but the button is not shown pressed; back on, it is again
        game.Backend.PointerMove(new Vector2(on.X, on.Y + target.Height));
        game.Run(0);
        Assert.Equal((false, button), (button.Pressed, state.Pressed));
        game.Backend.PointerMove(on);
        game.Run(0);
        Assert.True(button.Pressed);

        game.Backend.PointerUp();
        game.Run(0);
        Assert.Equal((false, null), (button.Pressed, state.Pressed));
    }
}
