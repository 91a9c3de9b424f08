using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Level 1 in the real window without a single drag: two clicks, or the keyboard alone.</summary>
public sealed class AccessWindowTests
{
    [Theory]
    [InlineData(false)]
    // a press and release that reach the window between two frames, as an xdotool click or a touchpad's tap
    [InlineData(true)]
    public void TwoClicksCarryTheFigureOntoItsShadow(bool instant)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start("--scene", "3");
        game.WaitForDrawn("Level1");

        Action<System.Numerics.Vector2> click = instant ? game.InstantClickCanvas : game.ClickCanvas;
        click(figure);
        click(shadow);

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
        // the second click moved the figure with one drag call, then let it go
        Assert.Equal(["handler Maneger.DragZubo1 Star", "handler Maneger.DropZubo1 Star"],
            game.Stderr.Where(l => l.StartsWith("handler Maneger.", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheKeyboardAloneSolvesLevelOne()
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start("--scene", "3");
        game.WaitForDrawn("Level1");

        // the top row (back and home buttons) comes first in reading order, then the figure
        game.Key("Tab");
        game.Key("Tab");
        game.Key("Tab");
        game.Key("Return");
        var steps = (shadow - figure) / 20;
        for (int i = 0; i < (int)MathF.Round(MathF.Abs(steps.X)); i++)
        {
            game.Key(steps.X > 0 ? "Right" : "Left");
        }
        for (int i = 0; i < (int)MathF.Round(MathF.Abs(steps.Y)); i++)
        {
            game.Key(steps.Y > 0 ? "Down" : "Up");
        }
        game.Key("Return");

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
    }
}
