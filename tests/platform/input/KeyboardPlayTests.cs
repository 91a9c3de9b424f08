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

    /// <summary>Presses Tab until the ring is on the button bound to <paramref name="handler"/> or on the named object.</summary>
    private static SceneObject TabTo(GameHarness game, string? handler = null, string? name = null)
    {
        for (int n = 0; n < 64; n++)
        {
            if (game.Engine.Interaction.State.Focused is { } f
                && (f.Name == name || (handler is not null && f.OnClick.Exists(h => h.Label == handler))))
            {
                return f;
            }
            KeyScript.Queue(game.Backend, "Tab");
            game.Run();
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached {handler ?? name} in {game.Scene.Name}");
    }

    [Fact]
    public void TheGameIsPlayedFromHomeToASolvedFirstLevelWithKeysAlone()
    {
        using var game = GameHarness.Start();

        TabTo(game, handler: "StartAt.Play");
        KeyScript.Queue(game.Backend, "Enter");
        game.Run();
        Assert.Equal("LevelSelect", game.Scene.Name);

        TabTo(game, handler: "Select.Le1");
        KeyScript.Queue(game.Backend, "Space");
        game.Run();
        Assert.Equal("Level1", game.Scene.Name);

        var star = TabTo(game, name: "Star");
        var shadow = game.Object("StarShadow").Position;
        int right = (int)MathF.Round((shadow.X - star.Position.X) / 20);
        int down = (int)MathF.Round((shadow.Y - star.Position.Y) / 20);
        KeyScript.Queue(game.Backend, $"Enter {(right >= 0 ? "Right" : "Left")}*{Math.Abs(right)} {(down >= 0 ? "Down" : "Up")}*{Math.Abs(down)} Enter");
        game.Run();

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(1, game.ReopenPrefs().GetInt("Level1"));
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void ALockedButtonCannotBeClickedWithKeys()
    {
        using var fixture = new SceneFixture();
        using var game = StartButtons(fixture);
        var interaction = game.Engine.Interaction;

        interaction.Focus.Set(game.Object("Locked"));
        KeyScript.Queue(game.Backend, "Enter Space");
        game.Run();

        Assert.Equal("Buttons", game.Scene.Name);
        Assert.Null(interaction.State.Focused);
    }

    [Fact]
    public void TheRingSkipsLockedLevelsAndEnterCannotStartThem()
    {
        using var game = GameHarness.Start("LevelSelect", new Dictionary<string, int> { ["Level1"] = 1 });
        game.Run();
        var interaction = game.Engine.Interaction;

        var ringed = new List<string>();
        for (int n = 0; n < 40; n++)
        {
            KeyScript.Queue(game.Backend, "Tab");
            game.Run();
            ringed.AddRange(interaction.State.Focused!.OnClick.Select(h => h.Label));
        }

        // level 1 and level 2 (opened by the solved level 1) take the ring; levels 3 to 18 never do
        Assert.Contains("Select.Le1", ringed);
        Assert.Contains("Select.Le2", ringed);
        Assert.DoesNotContain(ringed, l => l.StartsWith("Select.Le", StringComparison.Ordinal) && int.Parse(l[9..]) > 2);

        var locked = game.Scene.Objects.First(o => o.OnClick.Exists(h => h.Label == "Select.Le3"));
        interaction.Focus.Set(locked);
        KeyScript.Queue(game.Backend, "Enter Space");
        game.Run();
        Assert.Equal("LevelSelect", game.Scene.Name);
    }
}
