using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// Snap help in the interaction core, on a level of two figures with their silhouettes and a decoy marked as targets:
/// a release near a place gets one more drag call, at that place's centre, before its release call, whichever way the
/// figure was carried; the level's own test then decides.
/// </summary>
public sealed class SnapHelpTests
{
    private static readonly Vector2 Fig1 = new(300, 800), Fig2 = new(700, 900);
    private static readonly Vector2 Sil1 = new(1200, 400), Sil2 = new(1600, 700), Decoy = new(1200, 800);

    private static GameHarness Start(SceneFixture fixture, float radius)
    {
        var catalog = fixture.Add("Home").Add("Levels").Add("Paus").Add("Level", $$"""
            [
              { "name": "Sil 1", "position": [{{Sil1.X}}, {{Sil1.Y}}, 0], "size": [240, 240], "target": true },
              { "name": "Sil 2", "position": [{{Sil2.X}}, {{Sil2.Y}}, 0], "size": [240, 240], "target": true },
              { "name": "Decoy", "position": [{{Decoy.X}}, {{Decoy.Y}}, 0], "size": [240, 240], "target": true, "decoy": true },
              { "name": "Fig 1", "position": [{{Fig1.X}}, {{Fig1.Y}}, 0], "size": [240, 240], "onDrag": ["Level2.DragZubo1"], "onRelease": ["Level2.DropZubo1"] },
              { "name": "Fig 2", "position": [{{Fig2.X}}, {{Fig2.Y}}, 0], "size": [240, 240], "onDrag": ["Level2.DragZubo2"], "onRelease": ["Level2.DropZubo2"] },
              { "name": "Sound", "audio": {}, "controllers": [ { "type": "Level2", "fields": {
                  "zubo1": "Fig 1", "zubo1Black": "Sil 1", "zubo2": "Fig 2", "zubo2Black": "Sil 2", "source": "Sound", "correct": [] } } ] }
            ]
            """).Load();
        var game = GameHarness.Start(catalog, "Level", trace: true);
        game.Engine.Snap.Radius = radius;
        return game;
    }

    private static string[] Calls(GameHarness game) =>
        [.. game.Errors.ToString().Split('\n').Where(l => l.StartsWith("handler ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1])];

    [Theory]
    // dragged in four steps and let go 90 units below silhouette 1
    [InlineData("drag", 1, 0f, 90f, 4, false)]
    [InlineData("drag", 1, 100f, 90f, 5, true)]
    [InlineData("drag", 1, 100f, 0f, 4, true)]    // already on the centre: no call more
    [InlineData("drag", 1, 100f, 110f, 4, false)]
    [InlineData("drag", 2, 150f, 90f, 5, false)]   // the wrong silhouette: taken there, and the level sends it home
    // lifted by a tap, and the next tap 90 units below silhouette 1
    [InlineData("tap", 1, 0f, 90f, 1, false)]
    [InlineData("tap", 1, 100f, 90f, 2, true)]
    public void AReleaseNearAPlaceGetsOneMoreDragCallAtItsCentreBeforeItsReleaseCall(string way, int figure, float radius, float off, int drags, bool placed)
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, radius);
        var moved = game.Object($"Fig {figure}");
        var start = moved.Position.ToXY();
        var at = Sil1 + new Vector2(-off, 0); // towards the left, away from the other places
        if (way == "drag")
        {
            game.Drag(start, at);
        }
        else
        {
            game.Press(start);
            game.Press(at);
        }

        var calls = Calls(game);
        Assert.Equal([.. Enumerable.Repeat($"Level2.DragZubo{figure}", drags), $"Level2.DropZubo{figure}"], calls);
        Assert.Equal(placed, game.Controller<Level2>().IsPlaced(figure));
        Assert.Equal(placed ? Sil1 : start, moved.Position.ToXY());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNearestPlaceWinsAndADecoyTakesNoFigure(bool decoyCloser)
    {
        using var fixture = new SceneFixture();
        using var game = Start(fixture, 150);
        // between silhouette 1 (above) and the decoy (below), nearer one of them
        var at = new Vector2(Sil1.X, decoyCloser ? 660 : 540);

        game.Drag(Fig1, at);

        Assert.Equal(!decoyCloser, game.Controller<Level2>().IsPlaced(1));
        Assert.Equal(decoyCloser ? Fig1 : Sil1, game.Object("Fig 1").Position.ToXY());
    }
}
