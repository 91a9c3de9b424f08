/*
 * Plays a round of the pictures, and leaves one out on the grown-ups' page, with taps, key presses
 * or one switch in place of a drag. With the switch, the game starts with scanning on and the ring
 * moves by itself, so a test waits for it with WaitForRing and then presses Space. With keys,
 * TabTo moves the ring and KeyScript queues the rest. MyPicturesPlayTests.Prepare supplies the
 * pictures, and the ways share the same closing asserts.
 */
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Pictures;

/// <summary>A round of a grown-up's pictures and the corner's page of them, played without dragging: by taps, by keys, by one switch.</summary>
public sealed class MyPicturesAccessTests
{
    public static TheoryData<string> Ways() => ["tap", "keys", "switch"];

    /// <summary>One switch, scanning a step every 0.8 s.</summary>
    private static Dictionary<string, int> Scanning => new() { [SwitchScanning.OnKey] = 1, [SwitchScanning.SwitchesKey] = 1, [SwitchScanning.StepKey] = 800 };

    [Theory]
    [MemberData(nameof(Ways))]
    public void ARoundIsSolvedWithoutDragging(string way)
    {
        using var game = GameHarness.Start("LevelSelect", way == "switch" ? Scanning : null);
        MyPicturesPlayTests.Prepare(game, MyPicturesPlayTests.ThreeToys);
        if (way == "switch")
        {
            WaitForRing(game, "MyPicturesCard");
            Press(game, Key.Space);
            game.Run(2);
        }
        else
        {
            game.Click("MyPicturesCard");
        }
        Assert.Equal("MyPictures", game.Scene.Name);
        var play = game.Controller<MyPicturesPlay>();

        switch (way)
        {
            case "tap":
                game.Click("Figure1");
                game.Click("Silhouette1");
                break;
            case "keys":
                Assert.Equal("Figure1", TabTo(game, "Figure1"));
                // lifted, the figure steps 20 units an arrow press
                var d = game.Object("Silhouette1").Position.ToXY() - game.Object("Figure1").Position.ToXY();
                // Rounding to whole steps leaves at most 10 units on an axis, or 30 where an
                // offset rounds to 0 and one press is sent all the same; both are inside the 50
                // that snaps. An offset of (437, -5) gives 22 and 0, hence "Right*22 Down*1",
                // which lands 3 units off across and 25 down.
                int across = (int)MathF.Round(d.X / 20), down = (int)MathF.Round(d.Y / 20);
                string arrows = $"{(across < 0 ? "Left" : "Right")}*{Math.Max(1, Math.Abs(across))} {(down < 0 ? "Up" : "Down")}*{Math.Max(1, Math.Abs(down))}";
                KeyScript.Queue(game.Backend, $"Enter {arrows} Enter");
                game.Run();
                break;
            default:
                WaitForRing(game, "Figure1");
                Press(game, Key.Space);
                game.Backend.Idle(30);
                game.Run(0);
                WaitForRing(game, "Silhouette1");
                Press(game, Key.Space);
                break;
        }
        game.RunThroughHold();

        // The first round holds one picture, so placing figure 1 wins it and brings up the win
        // scene.
        Assert.True(play.IsPlaced(1));
        Assert.Equal("Paus", game.Scene.Name);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("switch")]
    public void ThePagesChoicesAreMadeWithKeysAndWithOneSwitch(string way)
    {
        using var game = GameHarness.Start(MyPicturesPage.SceneName, way == "switch" ? Scanning : null);
        var mine = MyPicturesPlayTests.Prepare(game, MyPicturesPlayTests.ThreeToys);

        if (way == "keys")
        {
            TabTo(game, "Leave Out 2");
            KeyScript.Queue(game.Backend, "Enter");
            game.Run();
        }
        else
        {
            WaitForRing(game, "Leave Out 2");
            Press(game, Key.Space);
            game.Run(2);
        }

        // Row 2 is the second ready picture, b-star.png. The default of 0 below makes the check
        // fail if nothing was stored.
        Assert.True(mine.IsLeftOut(mine.Pictures.Ready[1]));
        Assert.Equal(1, game.ReopenSettings().GetInt("MyPicturesLeftOut.b-star.png", 0));
    }

    /// <summary>Presses Tab until the ring is on the named object; its name.</summary>
    private static string? TabTo(GameHarness game, string name)
    {
        // Gives up after 40 presses and returns whatever holds the ring then, or null, so a caller
        // that depends on the ring compares the name.
        for (int n = 0; n < 40 && game.Engine.Interaction.State.Focused?.Name != name; n++)
        {
            KeyScript.Queue(game.Backend, "Tab");
            game.Run();
        }
        return game.Engine.Interaction.State.Focused?.Name;
    }

    private static void WaitForRing(GameHarness game, string name)
    {
        for (int frame = 0; game.Engine.Interaction.State.Focused?.Name != name; frame++)
        {
            // The frame limit turns a ring that never arrives into a failure naming where it
            // stands, instead of an endless loop.
            Assert.True(frame < 3600, $"the ring never reached {name} (it is on {game.Engine.Interaction.State.Focused?.Name})");
            game.Run(1);
        }
    }

    private static void Press(GameHarness game, Key key)
    {
        game.Backend.Key(key);
        game.Backend.KeyUp(key);
        game.Run(0);
    }
}
