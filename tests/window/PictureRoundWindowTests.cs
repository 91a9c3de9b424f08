using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The practice round, a round made of data alone, played in the built game's real window under Xvfb.</summary>
public sealed class PictureRoundWindowTests
{
    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void DraggingBothFiguresOntoTheirShadowsKeepsThePracticeRoundDoneInTheSettings(string backend)
    {
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "Practice"));
        game.WaitForDrawn("Practice");

        game.DragCanvas(LevelScene.At("Practice", "Duck"), LevelScene.At("Practice", "DuckShadow"));
        game.DragCanvas(LevelScene.At("Practice", "Owl"), LevelScene.At("Practice", "OwlShadow"));

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadSettings()["Rounds.Practice"].GetInt32());
        Assert.Empty(game.ReadPrefs());
    }
}
