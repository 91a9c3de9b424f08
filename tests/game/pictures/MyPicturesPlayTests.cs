/*
 * Runs the pictures from files on disk to the win scene and back: Prepare writes and readies them,
 * the card on the level-select screen opens the rounds, and dragging each figure onto its
 * silhouette wins one. Preparation goes on beside the game's frames, so the tests wait with
 * WaitUntilIdle and then call game.Run before they look at a scene. Two tests need pictures that
 * stay unprepared; they register a MyPictures of their own and hold back Start until that state
 * has been checked. Prepare and ThreeToys also serve the other test classes for these pictures.
 */
using System.Numerics;
using ShadowMatch.Game.Pictures;
using ShadowMatch.Tests.Harness;
using SkiaSharp;
using Xunit;
using Shape = ShadowMatch.Tests.Harness.OwnPictures.Shape;

namespace ShadowMatch.Tests.Game.Pictures;

/// <summary>
/// A grown-up's own pictures played headless: real picture files in the game's folder, prepared as the game prepares
/// them, the card on the level-select screen, the rounds played by dragging, the win scene and back.
/// </summary>
public sealed class MyPicturesPlayTests
{
    private static readonly TimeSpan s_ready = TimeSpan.FromSeconds(30);

    /// <summary>Writes pictures into the game's folder and waits until the game has prepared them.</summary>
    internal static MyPictures Prepare(GameHarness game, params (string Name, Shape Shape, SKColor Colour)[] pictures)
    {
        // A missing service stops the test here with a clear message, not later as a null
        // reference.
        var mine = game.Engine.Services.GetService(typeof(MyPictures)) as MyPictures ?? throw new InvalidOperationException("no MyPictures registered");
        foreach (var (name, shape, colour) in pictures)
        {
            OwnPictures.WritePng(mine.Folder, name, shape, colour);
        }
        // The files must all be written before the rescan, since it is the rescan that finds them.
        // Called with no pictures, the method still rescans whatever the folder holds.
        mine.Pictures.Rescan();
        Assert.True(mine.Pictures.WaitUntilIdle(s_ready), "the pictures were not prepared in time");
        // Lets the scene on show take up the finished pictures; callers click or read objects
        // straight after this.
        game.Run();
        return mine;
    }

    /// <summary>
    /// The names are in alphabetical order on purpose of the asserts: rows, rounds and the keys in
    /// the settings follow that order, and tests name the files literally.
    /// </summary>
    internal static readonly (string, Shape, SKColor)[] ThreeToys =
    [
        ("a-ball.png", Shape.Circle, SKColors.OrangeRed),
        ("b-star.png", Shape.Star, SKColors.Gold),
        ("c-tent.png", Shape.Triangle, SKColors.SeaGreen),
    ];

    [Fact]
    public void TheRoundsPlayInTurnLikeLevelsAndAreKeptInTheSettingsFile()
    {
        using var game = GameHarness.Start("LevelSelect", trace: true);
        Prepare(game, ThreeToys);
        var card = game.Controller<MyPicturesCard>();
        Assert.Equal(MyPicturesState.Ready, card.Shown);
        Assert.True(game.Object("MyPicturesCard").Button!.Interactable);

        // With three pictures, round n holds n of them: the first alone, then the two others, then
        // all three.
        string[][] expected = [["a-ball.png"], ["b-star.png", "c-tent.png"], ["a-ball.png", "b-star.png", "c-tent.png"]];
        game.Click("MyPicturesCard");
        for (int round = 1; round <= expected.Length; round++)
        {
            Assert.Equal("MyPictures", game.Scene.Name);
            var play = game.Controller<MyPicturesPlay>();
            Assert.Equal(round, play.Round!.Number);
            Assert.Equal(expected[round - 1], play.Round.Pictures.Select(p => Path.GetFileName(p.Source)));
            // The scene has three figure and silhouette pairs whatever the round; those beyond the
            // round's count must be inactive. In round 2, k = 3 is the unused pair.
            for (int k = 1; k <= 3; k++)
            {
                bool used = k <= expected[round - 1].Length;
                Assert.Equal(used, game.Object($"Figure{k}").Active);
                Assert.Equal(used, game.Object($"Silhouette{k}").Active);
                if (used)
                {
                    Assert.Equal(play.Round.Pictures[k - 1].CutoutPath, game.Object($"Figure{k}").Properties.PicturePath);
                    // Figure and silhouette show the same cut-out file, so their outlines match.
                    Assert.Equal(game.Object($"Figure{k}").Properties.PicturePath, game.Object($"Silhouette{k}").Properties.PicturePath);
                    Assert.Equal(RoundLayout.SizeFor(expected[round - 1].Length), game.Object($"Figure{k}").Width);
                }
            }
            for (int k = 1; k <= expected[round - 1].Length; k++)
            {
                game.DragOnto($"Figure{k}", $"Silhouette{k}");
                Assert.True(play.IsPlaced(k));
            }
            game.RunThroughHold();
            Assert.Equal("Paus", game.Scene.Name);
            // The log runs on across rounds, so the count equals the round number only if each win
            // was logged once.
            Assert.Equal(round, game.Log.Lines.Count(l => l == "YOU WIN"));
            // Next on the win scene leads to the following round, whose scene the top of the loop
            // checks; after round 3 the check below does so.
            game.Click("Next");
        }

        Assert.Equal("MyPictures", game.Scene.Name);
        Assert.Equal(1, game.Controller<MyPicturesPlay>().Round!.Number); // each done once: the first comes round again
        using var settings = game.ReopenSettings();
        // A round's key is its file names joined with "+", in the round's order, so a round is
        // known by its pictures and not by its number.
        Assert.Equal(1, settings.GetInt("MyPicturesDone.a-ball.png", 0));
        Assert.Equal(1, settings.GetInt("MyPicturesDone.b-star.png+c-tent.png", 0));
        Assert.Equal(1, settings.GetInt("MyPicturesDone.a-ball.png+b-star.png+c-tent.png", 0));
        // played by the one controller of rounds made of data, which keeps each round as done under its plan's name
        Assert.True(ShadowMatch.Game.Levels.PictureRound.IsDone(settings, MyPicturesPlay.PlanPrefix + "b-star.png+c-tent.png"));
        Assert.False(File.Exists(game.Folder.File("prefs.json")), "the rounds wrote to the preference store");
        string trace = game.Errors.ToString();
        Assert.Contains("picture-level 1 a-ball.png\n", trace, StringComparison.Ordinal);
        Assert.Contains("picture-level 2 b-star.png c-tent.png\n", trace, StringComparison.Ordinal);
        Assert.Contains("picture-level 3 a-ball.png b-star.png c-tent.png\n", trace, StringComparison.Ordinal);
        // Round 1 is on screen for the second time by now but has been won once, and its line
        // still occurs once.
        Assert.Single(trace.Split('\n'), l => l.EndsWith("picture-level 1 a-ball.png", StringComparison.Ordinal));
    }

    /// <summary>The same snap rule as the levels: a release strictly closer than 50 snaps, any other goes back to the start.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(49, true)]
    [InlineData(50, false)]
    [InlineData(300, false)]
    public void AReleaseSnapsOnlyCloserThanFifty(float off, bool snaps)
    {
        using var game = GameHarness.Start("LevelSelect");
        Prepare(game, ThreeToys);
        game.Click("MyPicturesCard");
        var play = game.Controller<MyPicturesPlay>();
        var figure = game.Object("Figure1");
        var start = figure.Position;
        // Position is read before the drag, as is the start, because a snapped figure must land on
        // exactly this point and a refused one exactly on the other.
        var target = game.Object("Silhouette1").Position;

        // The offset is along X alone, so it equals the distance from the silhouette: 49 snaps,
        // while 50 is already too far.
        game.Drag("Figure1", new Vector2(target.X + off, target.Y));

        Assert.Equal(snaps, play.IsPlaced(1));
        Assert.Equal(snaps ? target : start, figure.Position);
        // The chime sounds once for a snap and not at all for a figure that goes back.
        Assert.Equal(snaps ? 1 : 0, game.Backend.RecordedAudio.Played.Count(p => p.Clip.Name.Contains("chime", StringComparison.Ordinal)));
    }

    [Fact]
    public void BackLeavesTheRoundUndone()
    {
        using var game = GameHarness.Start("LevelSelect");
        Prepare(game, ThreeToys);
        game.Click("MyPicturesCard");

        game.Click("Back");

        Assert.Equal("LevelSelect", game.Scene.Name);
        // The default of 0 stands for a round never recorded, so this fails if leaving stored it
        // as done.
        Assert.Equal(0, game.ReopenSettings().GetInt("MyPicturesDone.a-ball.png", 0));
    }

    [Fact]
    public void WithNoPicturesTheCardShowsTheFolderAndOnlyWiggles()
    {
        using var game = GameHarness.Start("LevelSelect");
        var mine = (MyPictures)game.Engine.Services.GetService(typeof(MyPictures))!;
        // Nothing is written to the folder, but the first look at it still has to finish before
        // the card can be expected to show Empty.
        Assert.True(mine.Pictures.WaitUntilIdle(s_ready));
        game.Run();

        Assert.Equal(MyPicturesState.Empty, game.Controller<MyPicturesCard>().Shown);
        Assert.True(game.Object("MyPictures Folder").Active);
        Assert.False(game.Object("MyPictures Spinner").Active);
        game.Click("MyPicturesCard");

        Assert.Equal("LevelSelect", game.Scene.Name);
    }

    [Fact]
    public void ACardWhosePicturesAreBeingPreparedSaysSoAndOpensWhenTheyAreReady()
    {
        using var game = GameHarness.Start("LevelSelect");
        // pictures asked for but not yet being prepared: they stay "getting ready" until the worker starts
        using var data = new TempFolder();
        // This instance has its own folders but shares the game's settings and diagnostics. It is
        // not started, so the state under test lasts as long as the test needs.
        var mine = new MyPictures(data.File("my-pictures"), data.File("cut-outs"), game.Settings, game.Diagnostics);
        OwnPictures.WritePng(mine.Folder, "a-ball.png", Shape.Circle, SKColors.OrangeRed);
        // The file is already there when the rescan asks for it; without this call the card would
        // have nothing to be getting ready.
        mine.Pictures.Rescan();
        ((MyPictures)game.Engine.Services.GetService(typeof(MyPictures))!).Dispose();
        game.Engine.Services.Add(mine);
        // Loading the scene again after the swap gives a card that works from the new instance.
        game.Engine.LoadScene(ShadowMatch.Game.Levels.LevelCatalogue.LevelSelectScene);
        game.Run();
        var card = game.Controller<MyPicturesCard>();
        Assert.Equal(MyPicturesState.GettingReady, card.Shown);
        Assert.False(game.Object("MyPicturesCard").Button!.Interactable);
        Assert.False(card.RingShown); // pictures that come quickly change nothing on the card but its opening

        // the ring shows once they have been getting ready a while, and turns
        var deadline = DateTime.UtcNow + s_ready;
        // The ring waits on real time, so the loop sleeps between frames. If the deadline passes,
        // the loop just ends and the spinner assert after it fails.
        while (!card.RingShown && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            game.Run();
        }
        Assert.True(game.Object("MyPictures Spinner").Active);
        Assert.True(game.Object("MyPictures Frame").Active);
        Assert.False(game.Object("MyPictures Folder").Active);
        // Thirty more frames give the ring time to turn away from angle 0.
        game.Run(30);
        Assert.NotEqual(0f, game.Object("MyPictures Spinner").Pose.Angle);
        // A click on the card while it is not interactable must leave the scene as it is.
        game.Click("MyPicturesCard");
        Assert.Equal("LevelSelect", game.Scene.Name);

        // From here the worker prepares the waiting picture, and the same card goes from
        // GettingReady to Ready without the scene being loaded again.
        mine.Pictures.Start();
        Assert.True(mine.Pictures.WaitUntilIdle(s_ready));
        game.Run();

        Assert.Equal(MyPicturesState.Ready, card.Shown);
        Assert.False(game.Object("MyPictures Spinner").Active);
        Assert.True(game.Object("MyPictures Picture").Active);
        // The card's scale is animated, so it is read some frames after the change, once it has
        // grown by more than a hundredth.
        game.Run(10);
        Assert.True(game.Object("MyPicturesCard").Pose.Scale > 1.01f, "the card that has just opened beckons");
        game.Click("MyPicturesCard");
        Assert.Equal("MyPictures", game.Scene.Name);
    }

    [Fact]
    public void APictureAddedWhileTheGameRunsIsFoundWhenTheLevelSelectScreenOpensAgain()
    {
        using var game = GameHarness.Start("LevelSelect");
        var mine = (MyPictures)game.Engine.Services.GetService(typeof(MyPictures))!;
        Assert.True(mine.Pictures.WaitUntilIdle(s_ready));
        game.Run();
        Assert.Equal(MyPicturesState.Empty, game.Controller<MyPicturesCard>().Shown);

        OwnPictures.WritePng(mine.Folder, "a-ball.png", Shape.Circle, SKColors.OrangeRed);
        // No rescan is called here: opening the level-select screen must itself look in the folder
        // again. The first run lets that begin, the wait lets it finish, and the second run shows
        // it on the card.
        game.Engine.LoadScene(ShadowMatch.Game.Levels.LevelCatalogue.LevelSelectScene);
        game.Run();
        Assert.True(mine.Pictures.WaitUntilIdle(s_ready));
        game.Run();

        Assert.Equal(MyPicturesState.Ready, game.Controller<MyPicturesCard>().Shown);
    }

    /// <summary>Started by name while its pictures are still being prepared, the scene waits for them instead of leaving.</summary>
    [Fact]
    public void TheRoundsSceneWaitsForPicturesBeingPreparedAndLeavesWhenThereAreNone()
    {
        using var game = GameHarness.Start("LevelSelect");
        using var data = new TempFolder();
        var mine = new MyPictures(data.File("my-pictures"), data.File("cut-outs"), game.Settings, game.Diagnostics);
        OwnPictures.WritePng(mine.Folder, "a-ball.png", Shape.Circle, SKColors.OrangeRed);
        mine.Pictures.Rescan(); // asked for, not yet being prepared
        ((MyPictures)game.Engine.Services.GetService(typeof(MyPictures))!).Dispose();
        game.Engine.Services.Add(mine);

        game.Engine.LoadScene(MyPicturesPlay.SceneName);
        // Ten frames are enough to show that the scene stays put; with its picture still
        // unprepared, no figure may be active.
        game.Run(10);
        Assert.Equal("MyPictures", game.Scene.Name);
        Assert.False(game.Object("Figure1").Active);

        mine.Pictures.Start();
        Assert.True(mine.Pictures.WaitUntilIdle(s_ready));
        game.Run();
        Assert.True(game.Object("Figure1").Active);
        // One picture makes a round of one figure, so this single drag wins.
        game.DragOnto("Figure1", "Silhouette1");
        game.RunThroughHold();
        Assert.Equal("Paus", game.Scene.Name);

        // with every picture left out there is nothing to play: back to the cards
        mine.Keep(mine.Pictures.Ready[0], keep: false);
        game.Engine.LoadScene(MyPicturesPlay.SceneName);
        // The picture is still prepared but no longer chosen, so there is no round to wait for and
        // the scene hands over within a few frames.
        game.Run(3);
        Assert.Equal("LevelSelect", game.Scene.Name);
    }

    /// <summary>The win scene leads back to the pictures only right after a round of them, whichever way it is left.</summary>
    [Fact]
    public void OnlyTheWinRightAfterARoundOfPicturesLeadsBackToThem()
    {
        using var game = GameHarness.Start("LevelSelect");
        Prepare(game, ThreeToys);
        game.Click("MyPicturesCard");
        game.DragOnto("Figure1", "Silhouette1");
        game.RunThroughHold();
        Assert.Equal("Paus", game.Scene.Name);
        // Leaving by Home rather than Next must also end the way back to the pictures. If it were
        // kept, the Next clicked below would open MyPictures instead of Level1.
        game.Click("Home");
        Assert.Equal("Home", game.Scene.Name);

        // the next win scene (after a level, say) goes on to the levels
        game.Engine.LoadScene(ShadowMatch.Game.Levels.LevelCatalogue.WinScene);
        game.RunThroughHold();
        game.Click("Next");

        Assert.Equal("Level1", game.Scene.Name);
    }

    [Fact]
    public void ScenesOfTheLevelsKeepTheirPositions()
    {
        var entries = GameHarness.GameCatalog.Entries;
        for (int level = 1; level <= ShadowMatch.Game.Levels.LevelCatalogue.Count; level++)
        {
            // Level 1 sits at position 3, level 2 at 4 and so on. Single also fails when two
            // scenes claim one position.
            Assert.Equal($"Level{level}", entries.Single(e => e.Position == level + 2).Name);
        }
        // The rounds' scene has a position above 20, apart from the levels, so adding it shifts
        // none of them.
        Assert.Contains(entries, e => e.Name == MyPicturesPlay.SceneName && e.Position > 20);
    }
}
