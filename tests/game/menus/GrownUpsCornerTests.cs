/*
 * Drives the grown-ups' corner by clicks and timed holds and checks each result on screen and in
 * the files. A hold of 2.1 seconds counts and one of 1.9 does not, both for the way in and for the
 * two buttons that change progress. Progress is read back from prefs.json and the volume from the
 * settings, through stores reopened beside the running game. Resetting leaves a copy of prefs.json
 * in the same folder, and the undo tests depend on that copy being there, gone before the corner
 * opens, or gone while it is open.
 */
using System.Numerics;
using ShadowMatch.Game;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>
/// The grown-ups' corner through the real scene files and the real preference file: the hold that leads there, the
/// sound steps, full screen, and reset and open-all behind a second hold, each checked again after a restart.
/// </summary>
public sealed class GrownUpsCornerTests
{
    /// <summary>
    /// Level0 and Level19 look like progress but lie outside levels 1 to 18. With the volume they
    /// show that a reset removes the real level entries and nothing else.
    /// </summary>
    private static readonly Dictionary<string, int> s_progress = new()
    {
        ["Level1"] = 1,
        ["Level2"] = 2,
        ["Level3"] = 3,
        ["Level18"] = 18,
        ["Level0"] = 7,
        ["Level19"] = 19,
        [SoundVolume.Key] = 30,
    };

    [Theory]
    [InlineData(0.0, "Home")]
    [InlineData(1.9, "Home")]
    [InlineData(2.1, LevelCatalogue.GrownUpsScene)]
    public void TheCornerIsBehindATwoSecondHoldAndTheGateOnTheHomeScreen(double seconds, string scene)
    {
        using var game = GameHarness.Start();

        game.Hold("Grown-ups", seconds);
        // Even a long enough hold does not change the scene by itself: it opens the gate, and only
        // the answer leads on. The short holds leave the gate shut, so nothing is answered and the
        // scene stays "Home".
        Assert.Equal("Home", game.Scene.Name);
        if (game.Engine.Gate.IsOpen)
        {
            game.AnswerGate();
        }

        Assert.Equal(scene, game.Scene.Name);
        Assert.Empty(game.Log.Lines);
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void TheCornerIsAddedAfterEveryScenePositionTheGameAlreadyUses()
    {
        var corner = GameHarness.GameCatalog.Get(LevelCatalogue.GrownUpsScene)!;
        // Level 18 is at position 20, so the corner must lie beyond that; the two checks below pin
        // the win scene at 2 and the ad view at 21.
        Assert.True(corner.Position > LevelCatalogue.ScenePositionOf(LevelCatalogue.Count));
        Assert.Equal(LevelCatalogue.WinScene, GameHarness.GameCatalog.Get(2)!.Name);
        Assert.Equal(LevelCatalogue.AdViewScene, GameHarness.GameCatalog.Get(21)!.Name);
    }

    [Theory]
    [InlineData("Sound Off", 0)]
    [InlineData("Sound Quiet", 30)]
    [InlineData("Sound Medium", 60)]
    [InlineData("Sound Loud", 100)]
    public void ASoundStepIsHeardAtOnceIsMarkedAndIsKeptForTheNextStart(string button, int percent)
    {
        // Declared outside the block so that the value outlives the first game, which is disposed
        // before the next one starts.
        int stored;
        // The starting volume of 45 is none of the four steps, so each click has to change
        // something.
        using (var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { ["Level1"] = 1, [SoundVolume.Key] = 45 }))
        {
            Assert.Equal(0.45f, game.Backend.RecordedAudio.Volume, 3);

            game.Click(button);

            Assert.Equal(percent / 100f, game.Backend.RecordedAudio.Volume, 3);
            // The marker shows the choice by lying exactly on the chosen button.
            Assert.Equal(XY(game, button), XY(game, "Sound Chosen"));
            using var prefs = game.ReopenPrefs();
            using var settings = game.ReopenSettings();
            stored = settings.GetInt(SoundVolume.Key, -1);
            Assert.Equal(1, prefs.GetInt("Level1"));
            // The volume belongs to the settings alone, so prefs.json must not hold it even though
            // the game was started with one.
            Assert.False(prefs.HasKey(SoundVolume.Key));
        }
        Assert.Equal(percent, stored);

        // the next start plays its sounds at that volume, and the corner shows the step
        using var again = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { [SoundVolume.Key] = stored });
        again.Run();
        Assert.Equal(XY(again, button), XY(again, "Sound Chosen"));
        using var level = GameHarness.Start("3", new Dictionary<string, int> { [SoundVolume.Key] = stored });
        level.DragOnto("Star", "StarShadow");
        // Needed because the check on all plays would also pass on an empty list. With the sound
        // off, plays are still recorded, at volume 0.
        Assert.NotEmpty(level.Backend.RecordedAudio.Played);
        Assert.All(level.Backend.RecordedAudio.Played, p => Assert.Equal(percent / 100f, p.Volume, 3));
    }

    [Fact]
    public void MuteStartsSilentWithoutChangingTheStoredVolume()
    {
        // A volume of 60 is stored, so silence can only come from the mute option, and the stored
        // 60 must still be there at the end.
        using var game = GameHarness.Start("3", new Dictionary<string, int> { [SoundVolume.Key] = 60 }, mute: true);

        game.DragOnto("Star", "StarShadow");

        Assert.NotEmpty(game.Backend.RecordedAudio.Played);
        Assert.All(game.Backend.RecordedAudio.Played, p => Assert.Equal(0f, p.Volume));
        using var settings = game.ReopenSettings();
        Assert.Equal(60, settings.GetInt(SoundVolume.Key, -1));
    }

    [Fact]
    public void MuteOnTheCommandLineReachesTheGame()
    {
        GameOptions? seen = null;
        // The handler given to Build only keeps the parsed options and returns 0, so no game is
        // started. The second parse replaces them, which shows that mute is off unless asked for.
        CommandLine.Build(o => { seen = o; return 0; }).Parse(["--mute"]).Invoke();
        Assert.True(seen!.Mute);
        CommandLine.Build(o => { seen = o; return 0; }).Parse([]).Invoke();
        Assert.False(seen!.Mute);
    }

    [Fact]
    public void FullScreenSwitchesAtOnceAndTheMarkerFollowsIt()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene);
        Assert.Equal(XY(game, "Full Screen Off"), XY(game, "Full Screen Chosen"));

        game.Click("Full Screen On");
        Assert.True(game.Backend.Fullscreen);
        // The window switches with the click itself, but the marker is only checked after a
        // further run, in which it catches up.
        game.Run();
        Assert.Equal(XY(game, "Full Screen On"), XY(game, "Full Screen Chosen"));

        game.Click("Full Screen Off");
        Assert.False(game.Backend.Fullscreen);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(1.9)]
    public void ResetAndOpenAllNeedTheirOwnTwoSecondHold(double seconds)
    {
        // The file is full of progress, so either button taking effect would change its bytes.
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, s_progress);
        var before = File.ReadAllBytes(game.Folder.File("prefs.json"));

        game.Hold("Reset Progress", seconds);
        game.Hold("Open Every Level", seconds);

        Assert.Equal(before, File.ReadAllBytes(game.Folder.File("prefs.json")));
        Assert.Single(Directory.GetFiles(game.Folder.Path, "prefs.json*"), f => f.EndsWith("prefs.json", StringComparison.Ordinal));
        // The status line stays empty too: a hold that is too short gets no answer.
        Assert.Equal("", game.Object("Status").Text);
    }

    [Fact]
    public void ResetRemovesTheLevelEntriesOnlyKeepsACopyAndSurvivesARestart()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, s_progress);
        var before = File.ReadAllBytes(game.Folder.File("prefs.json"));

        game.Hold("Reset Progress", 2.1);

        // Exactly one copy may exist, and it must equal the file as it was before the reset, byte
        // for byte.
        var copy = Assert.Single(Directory.GetFiles(game.Folder.Path, "prefs.json.before-reset-*"));
        Assert.Equal(before, File.ReadAllBytes(copy));
        Assert.Equal(GrownUpsCorner.ResetDone, game.Object("Status").Text); // in plain words, no file named
        Assert.True(game.Object("Undo").Active);
        using (var prefs = game.ReopenPrefs())
        {
            Assert.All(ProgressRecord.Keys, k => Assert.False(prefs.HasKey(k), k));
            // These two sit just outside the level range and must keep their values.
            Assert.Equal(7, prefs.GetInt("Level0"));
            Assert.Equal(19, prefs.GetInt("Level19"));
        }

        using (var settings = game.ReopenSettings())
        {
            Assert.Equal(30, settings.GetInt(SoundVolume.Key, -1));
        }

        // a second reset finds nothing to remove and keeps no second copy
        game.Hold("Reset Progress", 2.1);
        // The level entries are already gone, so the answer differs and the first copy remains the
        // only one.
        Assert.Equal(GrownUpsCorner.NothingToReset, game.Object("Status").Text);
        Assert.Single(Directory.GetFiles(game.Folder.Path, "prefs.json.before-reset-*"));
    }

    [Fact]
    public void OpenEveryLevelWritesEveryEntryAsIfSolvedAndTheGridOpensThemAll()
    {
        // Level 4 starts with a wrong number, so the button must overwrite existing entries as
        // well as add missing ones.
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { ["Level4"] = 9 });

        game.Hold("Open Every Level", 2.1);

        Assert.Equal(GrownUpsCorner.AllOpen, game.Object("Status").Text);
        using (var prefs = game.ReopenPrefs())
        {
            Assert.All(Enumerable.Range(1, LevelCatalogue.Count), n => Assert.Equal(n, prefs.GetInt($"Level{n}")));
        }

        game.Click("Back");
        game.Click("Play");
        Assert.Equal("LevelSelect", game.Scene.Name);
        // The second argument of Range is a count: starting at 2 with 17 numbers covers levels 2
        // to 18.
        Assert.All(Enumerable.Range(2, LevelCatalogue.Count - 1), n => Assert.False(game.Object($"Lock{n}").Active, $"Lock{n}"));
    }

    [Theory]
    [InlineData("Sound Off", "Sound: off")]
    [InlineData("Sound Quiet", "Sound: quiet")]
    [InlineData("Sound Medium", "Sound: medium")]
    [InlineData("Sound Loud", "Sound: loud")]
    [InlineData("Full Screen On", "Full screen: on")]
    [InlineData("Full Screen Off", "Full screen: off")]
    public void EveryChoiceAnswersOnTheStatusLine(string choice, string said)
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene);
        game.Hold("Open Every Level", 2.1); // something else said first: the answer must replace it
        Assert.Equal(GrownUpsCorner.AllOpen, game.Object("Status").Text);

        game.Click(choice);

        // "Sound Medium" and "Full Screen Off" are already in force on a fresh start, so a choice
        // that changes nothing must answer as well.
        Assert.Equal(said, game.Object("Status").Text);
    }

    [Fact]
    public void SoundStartsAtMediumOnAFreshInstall()
    {
        // Started with no stored values, so the volume of 0.6 is the default and must match the
        // medium step of 60 percent.
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene);
        Assert.Equal(0.6f, game.Engine.Volume, 3);
        Assert.Equal(XY(game, "Sound Medium"), XY(game, "Sound Chosen"));
    }

    [Fact]
    public void AnUndoBringsBackOnlyTheEntriesThatHoldTheirOwnLevelsNumberAndKeepsWhatWasPlayedSince()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int>
        {
            ["Level1"] = 1,
            ["Level2"] = 2,
            ["Level3"] = 5, // not a solved level's entry
            ["Level4"] = 4,
        });
        Assert.False(game.Object("Undo").Active); // nothing to undo yet

        game.Hold("Reset Progress", 2.1);
        Assert.Equal(GrownUpsCorner.ResetDone, game.Object("Status").Text);
        Assert.True(game.Object("Undo").Active);
        // Written straight to the running game's store, as play between the reset and the undo
        // would do: level 1 is in the copy too, level 9 is new.
        game.Prefs.SetInt("Level1", 1); // played again since the clearing
        game.Prefs.SetInt("Level9", 9);

        game.Click("Undo");

        Assert.Equal(GrownUpsCorner.UndoDone, game.Object("Status").Text);
        Assert.False(game.Object("Undo").Active);
        using var prefs = game.ReopenPrefs();
        // Levels 2 and 4 come back from the copy, 1 and 9 stay as played since, and 3 stays out
        // because its entry held 5.
        Assert.Equal([1, 2, 0, 4, 0, 0, 0, 0, 9], Enumerable.Range(1, 9).Select(n => prefs.GetInt($"Level{n}")));
        // GetInt gives 0 for a missing entry, so this makes sure that there is really none.
        Assert.False(prefs.HasKey("Level3"));
    }

    [Fact]
    public void TheUndoIsOfferedOnTheWayBackToTheCornerAsLongAsTheCopyIsThere()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { ["Level1"] = 1 });
        game.Hold("Reset Progress", 2.1);

        game.Click("Back");
        // The corner is entered afresh here, so the offer has to come from the copy found in the
        // folder and not from what the earlier visit remembered.
        game.HoldThroughGate("Grown-ups");
        Assert.True(game.Object("Undo").Active);

        // Single returns the one file it found, so this both checks that there is just one copy
        // and deletes it.
        File.Delete(Assert.Single(Directory.GetFiles(game.Folder.Path, "prefs.json.before-reset-*")));
        game.Click("Back");
        game.HoldThroughGate("Grown-ups");
        Assert.False(game.Object("Undo").Active);
        Assert.Equal(0, game.Prefs.GetInt("Level1"));
    }

    [Fact]
    public void TheUndoSaysSoWhenItsCopyWentWhileTheCornerWasOpen()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { ["Level1"] = 1 });
        game.Hold("Reset Progress", 2.1);
        // The Undo button is already showing when the copy goes, so the click itself has to
        // notice.
        File.Delete(Assert.Single(Directory.GetFiles(game.Folder.Path, "prefs.json.before-reset-*")));

        game.Click("Undo");

        Assert.Equal(GrownUpsCorner.UndoGone, game.Object("Status").Text);
        Assert.False(game.Object("Undo").Active);
        // With no copy there is nothing to restore, so level 1 stays cleared.
        Assert.Equal(0, game.Prefs.GetInt("Level1"));
    }

    [Fact]
    public void OpeningEveryLevelGivesNoCardAStarTheChildDidNotEarn()
    {
        // level 1 was solved before this version: its star is taken over at the start
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene, new Dictionary<string, int> { ["Level1"] = 1 });
        // This writes an entry for every level, exactly as solving would, so the stars cannot be
        // read from those entries.
        game.Hold("Open Every Level", 2.1);
        game.Click("Back");
        game.Click("Play");

        Assert.All(Enumerable.Range(2, LevelCatalogue.Count - 1), n => Assert.False(game.Object($"Lock{n}").Active, $"Lock{n}"));
        // Collects the numbers of all visible stars: the locks are gone from every card, but only
        // level 1 shows one.
        Assert.Equal([1], Enumerable.Range(1, LevelCatalogue.Count).Where(n => game.Object($"Star{n}").Active));
        using var settings = game.ReopenSettings();
        // Stars are kept in the settings under keys of their own, which opening the levels leaves
        // alone.
        Assert.Equal(1, settings.GetInt("Stars.Level1", 0));
        Assert.Equal(0, settings.GetInt("Stars.Level2", 0));
    }

    [Fact]
    public void AdSettingsAndBackLeadWhereTheySay()
    {
        using var game = GameHarness.Start(LevelCatalogue.GrownUpsScene);
        game.Click("Ad Settings");
        Assert.Equal(LevelCatalogue.AdSettingsScene, game.Scene.Name);

        // The first click has left the corner, so the other button gets a game of its own.
        using var other = GameHarness.Start(LevelCatalogue.GrownUpsScene);
        other.Click("Back");
        Assert.Equal("Home", other.Scene.Name);
        Assert.False(File.Exists(other.Folder.File("prefs.json")));
    }

    /// <summary>
    /// Gives an object's place without its depth, so a marker and a button match when they lie on
    /// the same spot.
    /// </summary>
    private static Vector2 XY(GameHarness game, string name)
    {
        var p = game.Object(name).Position;
        return new Vector2(p.X, p.Y);
    }
}
