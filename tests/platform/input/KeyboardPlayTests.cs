using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

public sealed class KeyboardPlayTests
{
    private static readonly Position FigAt = new(1300, 700, 0);
    private static readonly Position SilAt = new(1400, 500, 0);

    private static int Count(GameHarness game, string call) =>
        game.Errors.ToString().Split('\n').Count(l => l == $"handler {call}");

    // the level's Back button comes first in reading order (top left), then the figure
    [Theory]
    [InlineData("Tab Tab Enter Right*5 Up*10 Enter", "Paus", 15)]
    [InlineData("Tab Tab Enter Right R-Right*4 Up R-Up*9 Enter", "Paus", 15)]
    // Shift steps 5 units: 20 right and 50 up leaves it 100 away, so it goes home
    [InlineData("Tab Tab Enter S-Right*4 S-Up*10 Enter", "Level", 14)]
    // Escape takes it back to where it was lifted, one drag call there, and puts it down
    [InlineData("Tab Tab Enter Right*5 Escape", "Level", 6)]
    // Shift+Tab goes backwards: from nothing to the last, the figure
    [InlineData("S-Tab Space Right*5 Up*10 Space", "Paus", 15)]
    public void AFigureIsLiftedSteppedAndPutDownWithKeys(string keys, string scene, int dragCalls)
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(LevelFixtures.Level(fixture, "Maneger", [FigAt], [SilAt]), "Level", trace: true);

        KeyScript.Queue(game.Backend, keys);
        game.Run();

        Assert.Equal(scene, game.Scene.Name);
        Assert.Equal(dragCalls, Count(game, "Maneger.DragZubo1 Fig 1"));
        if (scene == "Level")
        {
            Assert.Equal(FigAt, game.Object("Fig 1").Position);
            Assert.Equal(1, Count(game, "Maneger.DropZubo1 Fig 1"));
        }
    }

    private const string Buttons = """
        [ { "name": "Open", "position": [300, 200, 0], "size": [100, 100], "button": { "interactable": true }, "onClick": ["Select.Le1"] },
          { "name": "Locked", "position": [600, 200, 0], "size": [100, 100], "button": { "interactable": false }, "onClick": ["Select.Le2"] },
          { "name": "Grown-up", "position": [300, 500, 0], "size": [100, 100], "button": { "interactable": true, "hold": 1.0 }, "onClick": ["Select.Back"] },
          { "name": "Go", "audio": {}, "controllers": [ { "type": "Select", "fields": {} } ] } ]
        """;

    private static GameHarness StartButtons(SceneFixture fixture) =>
        GameHarness.Start(fixture.Add("Home").Add("Buttons", Buttons).Add("Paus").Add("Level1").Add("Level2").Load(), "Buttons");

    [Theory]
    [InlineData("Tab Enter", "Level1")]
    // the locked button never takes the ring: the second Tab goes on to the grown-up control, which needs Enter
    // held for its whole hold time, and the third wraps round to the first
    [InlineData("Tab Tab Enter", "Buttons")]
    [InlineData("Tab Tab Enter~30", "Buttons")]
    [InlineData("Tab Tab Enter~61", "Home")]
    [InlineData("Tab Tab Tab Space", "Level1")]
    public void EnterOrSpaceClicksTheFocusedButtonAndHoldsGrownUpControls(string keys, string scene)
    {
        using var fixture = new SceneFixture();
        using var game = StartButtons(fixture);

        KeyScript.Queue(game.Backend, keys);
        game.Run();

        Assert.Equal(scene, game.Scene.Name);
    }

    [Fact]
    public void ALockedButtonCannotBeClickedWithKeys()
    {
        using var fixture = new SceneFixture();
        using var game = StartButtons(fixture);
        var router = game.Engine.Router;

        router.Focus.Set(game.Object("Locked"));
        KeyScript.Queue(game.Backend, "Enter Space");
        game.Run();

        Assert.Equal("Buttons", game.Scene.Name);
        Assert.Null(router.State.Focused);
    }
}
