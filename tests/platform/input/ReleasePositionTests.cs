using System.Numerics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Game.Levels;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Input;

/// <summary>
/// A release is judged where it is made, also when the last movement and the release come in one frame (a quick
/// flick, a slow frame, a game stopped for a while and let go meanwhile).
/// </summary>
public sealed class ReleasePositionTests
{
    private static readonly Position FigAt = new(500, 600, 0);
    private static readonly Position SilAt = new(1400, 500, 0);
    private static readonly Vector2 Figure = new(FigAt.X, FigAt.Y);
    private static readonly Vector2 OnShadow = new(SilAt.X + 20, SilAt.Y - 10);
    private static readonly Vector2 OffShadow = new(1100, 800);

    /// <summary>
    /// <paramref name="before"/>: what the held pointer did in frames of its own after the press ("still": held there
    /// past the time a tap may take; "towards": dragged part of the way; "onto": dragged onto the silhouette);
    /// then one movement onto the silhouette (<paramref name="onShadow"/>) or off it, in the release's own frame.
    /// </summary>
    [Theory]
    [InlineData("still", true)]
    [InlineData("still", false)]
    [InlineData("towards", true)]
    [InlineData("onto", false)]
    public void TheLastMoveAndTheReleaseInOneFrameAreJudgedWhereTheReleaseIs(string before, bool onShadow)
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(LevelFixtures.Level(fixture, "Maneger", [FigAt], [SilAt]), "Level", trace: true);
        var backend = game.Backend;
        backend.PointerDown(Figure);
        switch (before)
        {
            case "still":
                backend.Idle((int)Math.Ceiling(0.5 / backend.FrameSeconds));
                break;
            case "towards":
                backend.PointerMove(Vector2.Lerp(Figure, OnShadow, 0.3f));
                break;
            case "onto":
                backend.PointerMove(new Vector2(SilAt.X - 15, SilAt.Y + 15));
                break;
        }
        var to = onShadow ? OnShadow : OffShadow;
        backend.Enqueue(input =>
        {
            input.Pointer = to;
            input.PrimaryDown = false;
        });
        game.Run();

        var calls = game.Errors.ToString().Split('\n').Where(l => l.StartsWith("handler ", StringComparison.Ordinal)).ToArray();
        Assert.Equal("handler Maneger.DropZubo1 Fig 1", calls[^1]);
        Assert.Equal("handler Maneger.DragZubo1 Fig 1", calls[^2]);
        Assert.Equal(onShadow ? "Paus" : "Level", game.Scene.Name);
        if (!onShadow)
        {
            Assert.Equal(FigAt, game.Object("Fig 1").Position); // gone home
        }
    }

    [Fact]
    public void ALiftedFigureCarriedAndLetGoInTheFrameOfItsLastMoveIsJudgedThere()
    {
        using var fixture = new SceneFixture();
        using var game = GameHarness.Start(LevelFixtures.Level(fixture, "Maneger", [FigAt], [SilAt]), "Level");
        var backend = game.Backend;
        backend.PointerDown(Figure);
        backend.PointerUp(); // a tap: the figure is lifted
        backend.PointerDown(Figure);
        backend.PointerMove(new Vector2(SilAt.X, SilAt.Y)); // carried onto the silhouette
        backend.Enqueue(input =>
        {
            input.Pointer = OffShadow;
            input.PrimaryDown = false;
        });
        game.Run();

        Assert.Equal("Level", game.Scene.Name);
        Assert.Equal(FigAt, game.Object("Fig 1").Position);
        Assert.Null(game.Engine.Interaction.State.Held);
    }
}
