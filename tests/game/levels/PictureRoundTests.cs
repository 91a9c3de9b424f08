/*
 * Tests PictureRound, the controller that plays a RoundPlan on the figures and silhouettes its
 * scene provides. The first tests solve or miss the practice round as its scene file describes it.
 * The later ones hand over plans made in code, either with Play on a running scene or through
 * RoundMaker while the scene is being created. Solving leads to the win scene and leaves a mark
 * under the plan's name in the settings, which the tests read back from a reopened store.
 */
using System.Numerics;
using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>A round made of data alone: the practice round's scene file, and a round made while the game runs.</summary>
public sealed class PictureRoundTests
{
    private static Vector2 At(SceneObject o) => o.Position.ToXY();

    [Fact]
    public void SolvingThePracticeRoundKeepsItDoneInTheSettingsAloneAndShowsTheWinScene()
    {
        // Tracing is on for the handler line looked for below. It arrives in the same text as the
        // errors, so the last check looks for the word "error" and does not expect an empty text.
        using var game = GameHarness.Start("Practice", trace: true);
        var round = game.Controller<PictureRound>();
        Assert.Equal("Practice", round.Plan!.Name);
        Assert.Equal(2, round.Plan.Figures.Count);

        game.DragOnto("Duck", "DuckShadow");

        // Figures are numbered from 1, as in the handler names: Drop(1) belongs to the Duck.
        Assert.True(round.IsPlaced(1));
        Assert.Equal(game.Object("DuckShadow").Position, game.Object("Duck").Position);
        // Counting only the plays of the Sound object's own player keeps sounds from other players
        // out of the number.
        int chimer = game.Object("Sound").Audio!.Id;
        int Chimes() => game.Backend.RecordedAudio.Played.Count(p => p.Player == chimer);
        Assert.Equal(1, Chimes());
        // One of two figures is placed, so the round must still be open here.
        Assert.Equal("Practice", game.Scene.Name);
        Assert.Contains("handler PictureRound.Drop(1) Duck", game.Errors.ToString());

        game.DragOnto("Owl", "OwlShadow");

        Assert.Equal("Paus", game.Scene.Name);
        Assert.Equal(["YOU WIN"], game.Log.Lines);
        Assert.Equal(2, Chimes());
        using var settings = game.ReopenSettings();
        Assert.Equal(1, settings.GetInt("Rounds.Practice", 0));
        Assert.True(PictureRound.IsDone(settings, "Practice"));
        // A round's mark goes to the settings, so solving one must not even create the file that
        // holds the level progress.
        Assert.False(File.Exists(game.Folder.File("prefs.json")));
        Assert.DoesNotContain("error", game.Errors.ToString());
    }

    [Fact]
    public void TheSolvedRoundIsHeldWhileBothFiguresCelebrateOnTheirShadows()
    {
        using var game = GameHarness.Start("Practice");
        // The scene and its figures are fetched before solving, because game.Scene is the win
        // scene afterwards, even while the transition still holds the solved round on screen.
        var round = game.Scene;
        var figures = new[] { game.Object("Duck"), game.Object("Owl") };

        game.DragOnto("Duck", "DuckShadow");
        game.DragOnto("Owl", "OwlShadow");

        var transition = game.Engine.Transition;
        Assert.Same(round, transition.Holding);
        Assert.NotNull(round.Celebration);
        var moved = new HashSet<string>();
        // The limit of 200 frames ends the loop if the hold never does; the checks below then
        // still run.
        for (int frames = 0; transition.Holding is not null && frames < 200; frames++)
        {
            game.Run(1);
            if (frames >= 20) // the snap's own settle is over by then: what moves now celebrates
            {
                moved.UnionWith(figures.Where(f => !f.Pose.IsStill).Select(f => f.Name));
            }
        }
        // A set has no order of its own, so the names are sorted before they are compared.
        Assert.Equal(["Duck", "Owl"], moved.Order());
        Assert.Equal(round.Find("DuckShadow")!.Position, figures[0].Position);
        Assert.Equal("Paus", game.Scene.Name);
    }

    [Fact]
    public void AMissSendsTheFigureBackAndTheRoundWaitsForEveryFigure()
    {
        using var game = GameHarness.Start("Practice");
        var round = game.Controller<PictureRound>();
        var duckStart = At(game.Object("Duck"));

        // The offset is purely sideways, so the distance is exactly 50: the snap takes only what
        // is nearer than that.
        game.Drag("Duck", At(game.Object("DuckShadow")) + new Vector2(50, 0));  // exactly 50 away: a miss
        game.DragOnto("Owl", "OwlShadow");
        game.Run(30);

        Assert.Equal(Position.FromXY(duckStart), game.Object("Duck").Position);
        Assert.False(round.IsPlaced(1));
        // The Owl is placed although the Duck missed, so each figure counts for itself while the
        // round stays unsolved.
        Assert.True(round.IsPlaced(2));
        Assert.Equal("Practice", game.Scene.Name);
        Assert.Empty(game.Log.Lines);
        using var settings = game.ReopenSettings();
        Assert.False(PictureRound.IsDone(settings, "Practice"));
    }

    [Fact]
    public void ARoundMadeAtRunTimePlaysOnTheScenesFiguresAndIsKeptUnderItsOwnName()
    {
        using var game = GameHarness.Start("Practice");
        var round = game.Controller<PictureRound>();
        string cow = game.Catalog.Assets.Resolve("art/levels/farm/cow.svg")!;
        var plan = new RoundPlan("Made", [new RoundFigure(cow, new Vector2(500, 540), new Vector2(1400, 540), 260, 240)]);
        var solved = new List<RoundPlan>();
        round.Solved += solved.Add;

        // The plan has one figure, so it takes the scene's first place, Duck and DuckShadow, and
        // the second pair has to disappear.
        round.Play(plan);
        game.Run();

        var figure = game.Object("Duck");
        var silhouette = game.Object("DuckShadow");
        // Picture, size and start all come from the plan; the object keeps only its name "Duck".
        Assert.Equal((cow, 260f, 240f, new Position(500, 540, 0)), (figure.Properties.PicturePath, figure.Width, figure.Height, figure.Position));
        Assert.Equal((cow, new Position(1400, 540, 0)), (silhouette.Properties.PicturePath, silhouette.Position));
        Assert.NotNull(silhouette.Properties.TintRgba);  // still drawn as a silhouette
        Assert.False(game.Object("Owl").Active);
        Assert.False(game.Object("OwlShadow").Active);
        Assert.Equal(["Made"], [round.Plan!.Name]);

        // The drag starts at the figure's centre and ends (20, 20) off the silhouette's, about
        // 28.3 away. That is inside the 50 at which a drop misses, so the figure snaps.
        game.Drag(new Vector2(500, 540), new Vector2(1420, 560));

        Assert.Equal("Paus", game.Scene.Name);
        // Compared by reference: the plan passed to Solved carries the very RoundFigure given to
        // Play, and the event came exactly once.
        Assert.Same(plan.Figures[0], Assert.Single(Assert.Single(solved).Figures));
        using var settings = game.ReopenSettings();
        Assert.True(PictureRound.IsDone(settings, "Made"));
        Assert.False(PictureRound.IsDone(settings, "Practice"));
    }

    [Fact]
    public void APlanGivenWhenTheSceneIsCreatedIsWhatItsFirstFrameShows()
    {
        using var fixture = new SceneFixture();
        // WriteAllText does not create folders, so the art folder has to exist first.
        Directory.CreateDirectory(Path.Combine(fixture.Root, "assets", "art"));
        string dot = Path.Combine(fixture.Root, "assets", "art", "dot.svg");
        File.WriteAllText(dot, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="5"/></svg>""");
        // two empty places, hidden until a round is laid on them
        fixture.Add("Start").Add("Paus").Add("Made", """
            [ { "name": "Shadow 1", "active": false, "tint": "#2b2d42", "target": true, "size": [1, 1] },
              { "name": "Shadow 2", "active": false, "tint": "#2b2d42", "target": true, "size": [1, 1] },
              { "name": "Figure 1", "active": false, "onDrag": ["PictureRound.Drag(1)"], "onRelease": ["PictureRound.Drop(1)"] },
              { "name": "Figure 2", "active": false, "onDrag": ["PictureRound.Drag(2)"], "onRelease": ["PictureRound.Drop(2)"] },
              { "name": "Round", "controllers": [ { "type": "PictureRound", "fields": {
                  "figures": ["Figure 1", "Figure 2"], "silhouettes": ["Shadow 1", "Shadow 2"] } }, { "type": "RoundMaker" } ] } ]
            """);
        // RoundMaker reads this static property in OnCreate, so it must be set before the scene
        // "Made" is loaded; a null there would reach Play.
        RoundMaker.Next = new RoundPlan("Dots", [new RoundFigure(dot, new Vector2(300, 300), new Vector2(1500, 700), 200, 200)]);
        var firstFrame = new List<(string?, bool, bool)>();

        using var game = GameHarness.Start(fixture.LoadWithTestControllers(), null);
        // Hooked up before "Made" is loaded, so its first drawing cannot be missed. The count
        // check keeps that first drawing and ignores later ones.
        game.Backend.Drawing = (scene, _) =>
        {
            if (firstFrame.Count == 0 && scene.Name == "Made")
            {
                firstFrame.Add((scene.Find("Figure 1")!.Properties.PicturePath, scene.Find("Figure 1")!.Active, scene.Find("Figure 2")!.Active));
            }
        };
        game.Engine.LoadScene("Made");
        game.Run(2);

        // Both paths are made full so that two spellings of one file match, and a missing picture
        // stays null and fails the comparison. The second figure is hidden because the plan has
        // only one.
        Assert.Equal([(Path.GetFullPath(dot), true, false)], firstFrame.Select(f => (f.Item1 is null ? null : Path.GetFullPath(f.Item1), f.Item2, f.Item3)));
        Assert.Equal("Dots", game.Controller<PictureRound>().Plan!.Name);
        game.Drag(new Vector2(300, 300), new Vector2(1500, 700));
        Assert.Equal("Paus", game.Scene.Name);
    }

    [Fact]
    public void APlanLongerThanTheScenesPlacesLeavesTheRestOut()
    {
        var figures = new[] { "Duck", "Owl" };
        using var game = GameHarness.Start("Practice");
        var round = game.Controller<PictureRound>();
        string hen = game.Catalog.Assets.Resolve("art/levels/farm/hen.svg")!;
        string pig = game.Catalog.Assets.Resolve("art/levels/farm/pig.svg")!;
        // more figures than the scene has places for: the extra one is left out
        var plan = new RoundPlan("Farm", [
            new RoundFigure(hen, new Vector2(400, 300), new Vector2(1500, 300), 200, 200),
            new RoundFigure(pig, new Vector2(400, 800), new Vector2(1500, 800), 200, 200),
            new RoundFigure(pig, new Vector2(900, 800), new Vector2(1500, 500), 200, 200),
        ]);

        // No frame is run after this: the pictures and the visible places must be right as soon as
        // Play returns.
        round.Play(plan);

        // The round's own plan is cut to the two places, so the third figure cannot keep the round
        // from being solved.
        Assert.Equal(2, round.Plan!.Figures.Count);
        Assert.Equal([hen, pig], figures.Select(f => game.Object(f).Properties.PicturePath));
        Assert.All(figures, f => Assert.True(game.Object(f).Active));
    }
}
