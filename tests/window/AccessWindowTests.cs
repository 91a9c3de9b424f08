using System.Numerics;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Level 1 in the real window without a single drag (two clicks, or the keyboard alone), and the focus ring the keys move.</summary>
public sealed class AccessWindowTests
{
    [Theory]
    [InlineData(false, "raylib")]
    // a press and release that reach the window between two frames, as an xdotool click or a touchpad's tap
    [InlineData(true, "raylib")]
    [InlineData(false, "sdl")]
    [InlineData(true, "sdl")]
    public void TwoClicksCarryTheFigureOntoItsShadow(bool instant, string backend)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3"));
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

    [Theory]
    [InlineData("raylib")]
    [InlineData("sdl")]
    public void TheKeyboardAloneSolvesLevelOne(string backend)
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start(WindowSession.On(backend, "--scene", "3"));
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

    private static readonly Rgba RingWhite = new(0xff, 0xff, 0xff);
    private static readonly Rgba RingDark = new(0x10, 0x12, 0x1c);

    [Fact]
    public void TheFocusRingIsWhiteBetweenDarkEdgesOnTheSkyAndOnTheGrownUpGate()
    {
        using var game = WindowSession.Start();
        game.WaitForStdout(AdLines.Impression);
        game.ClickCanvas(AdWindow.CloseArea.Centre);
        game.WaitForStdout(AdLines.DidClose);

        // on the sky: the cog, first in reading order
        var cog = HomeObject("Grown-ups");
        float right = cog.X + 55; // half its width
        Assert.False(game.NearColourAt(new Vector2(right + 9.5f, cog.Y), RingWhite, 2), "a white ring before any key");
        game.Key("Tab");
        game.WaitUntil(() => game.NearColourAt(new Vector2(right + 9.5f, cog.Y), RingWhite, 2), "a white band round the cog");
        Assert.True(game.NearColourAt(new Vector2(right + 15f, cog.Y), RingDark, 2), "no dark outer edge round the cog");

        // Enter held opens the grown-up gate, whose dark backdrop the ring must show on too
        game.KeyDown("Return");
        Thread.Sleep(TimeSpan.FromSeconds(2.6));
        game.KeyUp("Return");
        game.WaitForStderr("gate-open ");
        var key = GrownUpGate.KeyArea(0);
        game.WaitUntil(() => game.NearColourAt(new Vector2(key.Right + 9.5f, key.Centre.Y), RingWhite, 2), "a white band round the gate's first key");
        game.Key("Escape");
    }

    /// <summary>An object of the home screen the game ships: its centre, in canvas units.</summary>
    private static Vector2 HomeObject(string name)
    {
        using var home = GameHarness.Start();
        var p = home.Object(name).Position;
        return new Vector2(p.X, p.Y);
    }
}
