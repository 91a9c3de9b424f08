using System.Numerics;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The house interstitial in the real window under Xvfb, driven by xdotool.</summary>
public sealed class AdWindowTests
{
    /// <summary>The colour the hold ring fills with.</summary>
    private static readonly Rgba HoldFill = new(0x06, 0xd6, 0xa0);

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void HomeShowsTheHouseInterstitialAndItsCloseButtonDismissesIt(string backend)
    {
        using var game = WindowSession.Start(WindowSession.On(backend));
        game.WaitForStdout(AdLines.Loaded);
        // the impression is counted once the window has put the whole card on screen
        game.WaitForStdout(AdLines.Impression);

        game.ClickCanvas(AdWindow.CloseArea.Centre);
        game.WaitForStdout(AdLines.DidClose);

        // the scene has the input back: the play button leads on
        game.WaitForDrawn("Home");
        game.ClickCanvas(new Vector2(960, 800));
        game.WaitForStderr("scene-loaded 1 LevelSelect");
        Assert.Equal([AdLines.Loaded, AdLines.Impression, AdLines.DidClose], game.Stdout);
    }

    [Fact]
    public void ATapOnTheCardOpensNothingAHoldOpensTheGateWithNoRingAndTheAnsweredGateOpensTheLinkOnce()
    {
        using var tools = new TempFolder();
        string opened = tools.File("opened.txt");
        string opener = tools.File("xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$@\" >> '{opened}'\n");
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("the stand-in opener is a POSIX shell script");
        }
        else
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var path = $"{tools.Path}{Path.PathSeparator}{Environment.GetEnvironmentVariable("PATH")}";
        using var game = WindowSession.Start([], environment: new Dictionary<string, string> { ["PATH"] = path });
        game.WaitForStdout(AdLines.Impression);
        var card = AdWindow.CardArea.Centre;
        // where a hold ring filling clockwise from the top would be after a quarter of the hold
        var ringRight = card + new Vector2((AdWindow.CardArea.Height / 2) + 10, 0);

        // a touchpad's tap (press and release in one frame) and a quick press
        game.InstantClickCanvas(card);
        game.ClickCanvas(card);
        Thread.Sleep(500);
        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Stdout);
        Assert.False(File.Exists(opened));
        Assert.False(game.NearColourAt(ringRight, HoldFill), "the hold ring shows with nothing held");

        // held: nothing fills over the card to invite a child on, and past the hold only the grown-up gate opens
        game.MoveCanvas(card);
        game.Display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(1000);
        bool ringShown = game.NearColourAt(ringRight, HoldFill);
        Thread.Sleep(2000);
        game.Display.Run("xdotool", "mouseup", "1");
        game.WaitForStderr("gate-open ");
        Assert.False(ringShown, "a ring filled over the card while it was held");
        Thread.Sleep(500);
        Assert.DoesNotContain(AdLines.Clicked, game.Stdout);
        Assert.False(File.Exists(opened));

        // a grown-up presses the numerals it asks for: one click, one opened link
        game.AnswerGate();
        game.WaitForStdout(AdLines.Clicked);
        game.WaitUntil(() => File.Exists(opened), "the opener to be run");
        Assert.StartsWith("https://", Assert.Single(File.ReadAllLines(opened)), StringComparison.Ordinal);
        Assert.Single(game.Stdout, AdLines.Clicked);
    }

    [Fact]
    public void AfterARestartOnTheSameDataFolderTheHomeAdGetsNoFill()
    {
        using var data = new TempFolder();
        using (var first = WindowSession.Start([], data: data))
        {
            first.WaitForStdout(AdLines.Impression);
            first.CloseWindow();
            Assert.Equal(0, first.WaitForExit());
        }
        Assert.True(File.Exists(data.File(HouseNetwork.CapFileName)));

        using var second = WindowSession.Start([], data: data);
        var line = second.WaitForStdoutStartingWith(AdLines.FailedToLoad);

        Assert.StartsWith(AdLines.FailedToLoad + "no fill", line, StringComparison.Ordinal);
        second.WaitForDrawn("Home");
        Assert.DoesNotContain(AdLines.Loaded, second.Stdout);
    }

}
