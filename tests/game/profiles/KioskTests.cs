/*
 * Starts a game, sets Engine.AskBeforeLeaving and watches QuitRequested and the gate. With the
 * setting off, a quit request counts at once; with it on, the request waits until the gate is
 * answered.
 */
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Profiles;

/// <summary>Classroom mode: a request to quit that no gated control made goes through the gate.</summary>
public sealed class KioskTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheBackKeyOfTheAdTestPageQuitsOnlyThroughTheGateInKioskMode(bool kiosk, bool quitsAtOnce)
    {
        using var game = GameHarness.Start("AdViewScene");
        game.Engine.AskBeforeLeaving = kiosk;
        game.Backend.Key(Key.Escape);
        game.Run();
        game.Backend.KeyUp(Key.Escape);
        game.Run();

        Assert.Equal(quitsAtOnce, game.Engine.QuitRequested);
        Assert.Equal(kiosk, game.Engine.Gate.IsOpen);
        if (kiosk)
        {
            game.AnswerGate();
            Assert.True(game.Engine.QuitRequested);
        }
    }

    [Fact]
    public void TheQuitControlPassedThroughTheGateQuitsOnceInKioskMode()
    {
        using var game = GameHarness.Start();
        game.Engine.AskBeforeLeaving = true;
        // The hold passes the gate on its way to quitting, so the quit that follows must not open
        // the gate a second time: it ends closed, with a single QUIT! in the log.
        game.HoldThroughGate("Quit");
        Assert.True(game.Engine.QuitRequested);
        Assert.False(game.Engine.Gate.IsOpen);
        Assert.Equal(["QUIT!"], game.Log.Lines);
    }
}
