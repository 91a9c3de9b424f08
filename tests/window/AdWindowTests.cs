using System.Numerics;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The house interstitial in the real window under Xvfb, driven by xdotool.</summary>
public sealed class AdWindowTests
{
    [Fact]
    public void HomeShowsTheHouseInterstitialAndItsCloseButtonDismissesIt()
    {
        using var game = WindowSession.Start();
        game.WaitForStdout(AdLines.Loaded);
        // the impression is counted once the window has put the whole card on screen
        game.WaitForStdout(AdLines.Impression);

        var close = AdWindow.CloseArea.Centre;
        game.ClickCanvas(close);
        game.WaitForStdout(AdLines.DidClose);

        // the scene has the input back: the play button leads on
        game.WaitForDrawn("Home");
        game.ClickCanvas(new Vector2(960, 800));
        game.WaitForStderr("scene-loaded 1 LevelSelect");
        Assert.Equal([AdLines.Loaded, AdLines.Impression, AdLines.DidClose], game.Stdout);
    }
}
