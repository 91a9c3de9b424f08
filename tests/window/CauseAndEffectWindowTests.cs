using System.Numerics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Cause-and-effect practice in the real window: a key, an instant click and a held click each make a figure jump.</summary>
public sealed class CauseAndEffectWindowTests
{
    [Fact]
    public void SpaceAnInstantClickAndAHeldClickEachMakeTheNextFigureJump()
    {
        using var game = WindowSession.Start("--scene", "CauseAndEffect");
        game.WaitForDrawn("CauseAndEffect");

        game.Key("space");
        game.WaitForStderr("handler CauseAndEffect.Drop(1) Cat");
        Thread.Sleep(400); // past the tremor filter
        game.InstantClickCanvas(new Vector2(960, 540));
        game.WaitForStderr("handler CauseAndEffect.Drop(2) Elephant");
        Thread.Sleep(400);
        game.ClickCanvas(new Vector2(1700, 700));
        game.WaitForStderr("handler CauseAndEffect.Drop(3) Giraffe");

        Assert.DoesNotContain("YOU WIN", game.Stdout);
        Assert.False(game.ReadPrefs().ContainsKey("Level1"));
    }
}
