/*
 * Plays small levels built by LevelFixtures with real drags and checks where figures land, what
 * counts as placed, which sounds play and what is saved. On release a figure is measured against
 * its own silhouette: near enough, it takes the silhouette's position and is marked placed,
 * otherwise it goes back. Once the counted figures are placed, the level logs a win, stores its
 * number and moves on to the "Paus" scene. Tests that need to look at a level after a snap
 * therefore keep at least one counted figure unplaced.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Levels;

public sealed class FigureLevelTests
{
    /// <summary>
    /// The two points lie 1100 apart across and 200 down, far outside the snap radius of 50, so a
    /// figure at its start can't snap by accident.
    /// </summary>
    private static readonly Position FigStart = new(300, 700, 0);
    private static readonly Position SilAt = new(1400, 500, 0);

    /// <summary>
    /// Figures and silhouettes pair up by index: the first of each belongs to "Fig 1", the second
    /// to "Fig 2". leaveUnset names controller fields that get no object, such as zubo1Black. An
    /// empty clips array means a level without success sounds, which differs from leaving the
    /// argument out.
    /// </summary>
    private static GameHarness StartLevel(SceneFixture fixture, string controller, Position[] figures, Position[] silhouettes,
        string[]? clips = null, string[]? leaveUnset = null, int seed = 1) =>
        GameHarness.Start(LevelFixtures.Level(fixture, controller, figures, silhouettes, clips, leaveUnset), "Level", seed: seed);

    private static Vector2 XY(Position p) => new(p.X, p.Y);

    /// <summary>
    /// The figure is let go beside its silhouette, shifted along x only, so the offset is the whole
    /// distance. At 49.99 it snaps and plays one sound; at exactly 50 it goes home in silence.
    /// </summary>
    [Theory]
    [InlineData(49.99f, true)]
    [InlineData(50f, false)]
    [InlineData(0f, true)]
    [InlineData(120f, false)]
    public void ReleaseSnapsOnlyStrictlyInsideTheRadius(float offset, bool snaps)
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture, "Level2", [FigStart, new(300, 300, 0)], [SilAt, new(1400, 200, 0)]);

        game.Drag(XY(FigStart), new Vector2(SilAt.X + offset, SilAt.Y));

        var level = game.Controller<Level2>();
        Assert.Equal(snaps ? SilAt : FigStart, game.Object("Fig 1").Position);
        Assert.Equal(snaps, level.IsPlaced(1));
        Assert.Equal(snaps ? 1 : 0, game.Backend.RecordedAudio.Played.Count);
    }

    /// <summary>
    /// The drag ends exactly on the silhouette's x and y, so depth alone makes up the distance. A z
    /// of 30 is inside the radius of 50 and snaps; 50 and 80 are not, although the two look aligned
    /// on screen.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(80f, false)]
    [InlineData(30f, true)]
    public void DistanceCountsDepth(float silhouetteZ, bool snaps)
    {
        using var fixture = new SceneFixture();
        var sil = SilAt with { Z = silhouetteZ };
        using var game = StartLevel(fixture, "Level3", [FigStart, new(300, 300, 0), new(300, 950, 0)], [sil, new(1400, 200, 0), new(1400, 900, 0)]);

        game.Drag(XY(FigStart), XY(sil));

        // a snap takes the silhouette's z as well; a return lands at z = 0
        Assert.Equal(snaps ? sil : FigStart, game.Object("Fig 1").Position);
    }

    /// <summary>
    /// The start has z = 7 to tell the two halves of the return apart: x and y come back as
    /// recorded, while z becomes 0.
    /// </summary>
    [Fact]
    public void AMissReturnsToTheRecordedStartAtDepthZero()
    {
        using var fixture = new SceneFixture();
        var start = new Position(300, 700, 7);
        using var game = StartLevel(fixture, "Level3", [start, new(300, 300, 0), new(300, 950, 0)], [SilAt, new(1400, 200, 0), new(1400, 900, 0)]);

        game.Drag(XY(start), new Vector2(900, 300));

        Assert.Equal(new Position(300, 700, 0), game.Object("Fig 1").Position);
        Assert.False(game.Controller<Level3>().IsPlaced(1));
    }

    // a quick tap only lifts a figure, so the two ways to let go without a drag call: a press held still past the
    // tap time, and a tap that lifts followed by a tap on the figure itself
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleaseWithoutADragIsTestedWhereTheFigureStands(bool tapTwice)
    {
        using var fixture = new SceneFixture();
        // the figure starts 40 units from its silhouette, so letting go where it stands snaps it
        var start = SilAt with { X = SilAt.X - 40 };
        using var game = StartLevel(fixture, "Level2", [start, new(300, 300, 0)], [SilAt, new(1400, 200, 0)]);

        game.Backend.PointerDown(XY(start));
        // Idling 30 holds the press beyond the tap time, so letting go is a release. With 0 it is
        // a tap, which only lifts the figure, and the second tap has to put it down.
        game.Backend.Idle(tapTwice ? 0 : 30);
        game.Backend.PointerUp();
        if (tapTwice)
        {
            game.Backend.PointerDown(XY(start));
            game.Backend.PointerUp();
        }
        game.Run();

        Assert.Equal(SilAt, game.Object("Fig 1").Position);
        Assert.True(game.Controller<Level2>().IsPlaced(1));
    }

    /// <summary>
    /// The placed mark outlasts the position: figure 1 is back at its start, yet it still counts.
    /// Placing figure 2 is then enough to finish the level.
    /// </summary>
    [Fact]
    public void APlacedFigureDraggedAwayReturnsHomeAndStillCounts()
    {
        using var fixture = new SceneFixture();
        var fig2 = new Position(300, 300, 0);
        var sil2 = new Position(1400, 200, 0);
        using var game = StartLevel(fixture, "Level2", [FigStart, fig2], [SilAt, sil2]);

        game.Drag(XY(FigStart), XY(SilAt));
        game.Drag(XY(SilAt), new Vector2(900, 950));
        Assert.Equal(FigStart, game.Object("Fig 1").Position);
        Assert.True(game.Controller<Level2>().IsPlaced(1));

        // snapping a placed figure again plays another success sound
        game.Drag(XY(FigStart), XY(SilAt));
        // One sound for each of the two snaps; the miss between them adds none.
        Assert.Equal(2, game.Backend.RecordedAudio.Played.Count);

        game.Drag(XY(fig2), XY(sil2));
        Assert.Equal("Paus", game.Scene.Name);
        // Reads the value through reopened prefs, so it must have been saved and not just held in
        // memory.
        Assert.Equal(2, game.ReopenPrefs().GetInt("Level2"));
    }

    /// <summary>
    /// Figure 2 is left alone throughout, so the level can't finish and figure 1 can be snapped
    /// again and again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SuccessSoundsComeOnlyFromTheClipList(int clipCount)
    {
        using var fixture = new SceneFixture();
        var clips = LevelFixtures.ThreeChimes[..clipCount];
        using var game = StartLevel(fixture, "Level2", [FigStart, new(300, 300, 0)], [SilAt, new(1400, 200, 0)], clips, seed: 7);

        // Each round is one snap, which plays a sound, and one miss, which sends the figure home
        // for the next round. Thirty rounds therefore give 30 sounds.
        for (int i = 0; i < 30; i++)
        {
            game.Drag(XY(FigStart), XY(SilAt));
            game.Drag(XY(SilAt), new Vector2(900, 950));
        }

        var played = game.Backend.RecordedAudio.Played.Select(p => p.Clip.Name).ToList();
        Assert.Equal(30, played.Count);
        var expected = clips.Select(c => Path.GetFileName(c)).ToHashSet();
        // The file's ending is cut off and the rest only has to occur in the played clip's name,
        // so the two names need not be equal.
        Assert.All(played, name => Assert.Contains(expected, e => name.Contains(e.Replace(".tone.json", ""), StringComparison.Ordinal)));
        // With three clips, all three must turn up within the 30 plays. The fixed seed keeps that
        // from varying between runs, but a change in how clips are picked can affect it.
        Assert.Equal(clipCount, played.Distinct().Count());
        Assert.All(game.Backend.RecordedAudio.Played, p => Assert.Equal(game.Object("Sound").Audio!.Id, p.Player));
    }

    /// <summary>
    /// There is nothing to pick from, so the snap must skip the sound without an error and still
    /// mark the figure as placed.
    /// </summary>
    [Fact]
    public void AnEmptyClipListStillSnapsAndCountsWithoutAFault()
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture, "Level2", [FigStart, new(300, 300, 0)], [SilAt, new(1400, 200, 0)], clips: []);

        game.Drag(XY(FigStart), XY(SilAt));

        Assert.True(game.Controller<Level2>().IsPlaced(1));
        Assert.Empty(game.Backend.RecordedAudio.Played);
        Assert.Equal("", game.Errors.ToString());
    }

    /// <summary>
    /// Figures 2 and 3 follow other rules than figure 1: a snap is silent and doesn't end the
    /// level, and a miss goes to (0, 0, 0) instead of the start. Placing figure 1 then wins at
    /// once, with figure 3 still unplaced.
    /// </summary>
    [Fact]
    public void LevelOneCountsFigureOneOnlyAndItsOtherFiguresFlyToTheCorner()
    {
        using var fixture = new SceneFixture();
        Position[] figs = [FigStart, new(300, 300, 0), new(300, 950, 0)];
        Position[] sils = [SilAt, new(1400, 200, 0), new(1400, 900, 0)];
        using var game = StartLevel(fixture, "Maneger", figs, sils);

        game.Drag(XY(figs[1]), XY(sils[1]));
        game.Drag(XY(figs[2]), new Vector2(900, 500));
        Assert.Equal(sils[1], game.Object("Fig 2").Position);
        Assert.Equal(new Position(0, 0, 0), game.Object("Fig 3").Position);
        Assert.Empty(game.Backend.RecordedAudio.Played);
        Assert.Equal("Level", game.Scene.Name);

        game.Drag(XY(figs[0]), XY(sils[0]));
        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(["YOU WIN"], game.Log.Lines);
        Assert.Equal(1, game.ReopenPrefs().GetInt("Level1"));
    }

    /// <summary>
    /// The win check keeps no note of having fired, so each call with both figures placed logs
    /// again and stores the same number. One line comes from the frame that ended the drag and two
    /// from the direct calls, three in all.
    /// </summary>
    [Fact]
    public void CompletionRepeatsEveryFrameUntilTheSceneIsReplaced()
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture, "Level2", [FigStart, new(300, 300, 0)], [SilAt, new(1400, 200, 0)]);
        // Fetched while the level is still loaded, because the direct calls below come after
        // "Paus" has replaced it.
        var level = game.Controller<Level2>();
        game.Drag(XY(FigStart), XY(SilAt));

        // the engine replaces the scene at the end of the frame; calling the check again before that repeats it
        game.Drag(new Vector2(300, 300), new Vector2(1400, 200));
        Assert.Equal("Paus", game.Scene.Name);
        level.OnFrame();
        level.OnFrame();

        Assert.Equal(["YOU WIN", "YOU WIN", "YOU WIN"], game.Log.Lines);
        Assert.Equal(2, game.ReopenPrefs().GetInt("Level2"));
    }

    /// <summary>
    /// Placing one of two figures saves nothing, so leaving now must not even create the prefs
    /// file.
    /// </summary>
    [Fact]
    public void BackLeavesWithoutRecordingAndTheNextVisitStartsFresh()
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture, "Level2", [FigStart, new(300, 300, 0)], [SilAt, new(1400, 200, 0)]);
        game.Drag(XY(FigStart), XY(SilAt));

        game.Click("Back");

        Assert.Equal("Home", game.Scene.Name);
        Assert.False(File.Exists(game.Folder.File("prefs.json")));
        // Loads the level again by its scene position. The controller is looked up anew
        // afterwards, as the earlier one belongs to the scene that was left.
        game.Engine.LoadScene(3);
        game.Run();
        Assert.False(game.Controller<Level2>().IsPlaced(1));
        Assert.Equal(FigStart, game.Object("Fig 1").Position);
    }

    /// <summary>
    /// Dragging doesn't need the silhouette but dropping does. The drop handler stops before it can
    /// snap the figure or send it home, so the figure stays where it was let go.
    /// </summary>
    [Fact]
    public void AMissingSilhouetteEndsOnlyThatHandler()
    {
        using var fixture = new SceneFixture();
        using var game = StartLevel(fixture, "Level2", [FigStart, new(300, 300, 0)], [SilAt, new(1400, 200, 0)], leaveUnset: ["zubo1Black"]);

        game.Drag(XY(FigStart), XY(SilAt));
        // Starts at the silhouette's position because the failed release left the figure there. It
        // fails the same way again, yet the error output must hold a single report.
        game.Drag(XY(SilAt), new Vector2(1000, 900));

        // the drag steps ran; each release stopped at the missing silhouette, reported once with scene, object and handler
        Assert.Equal(new Position(1000, 900, 0), game.Object("Fig 1").Position);
        var report = Assert.Single(game.Errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("\"Level\"", report);
        Assert.Contains("\"Fig 1\"", report);
        Assert.Contains("Level2.DropZubo1", report);

        // the rest of the level plays on
        game.Drag(new Vector2(300, 300), new Vector2(1400, 200));
        Assert.True(game.Controller<Level2>().IsPlaced(2));
    }
}
