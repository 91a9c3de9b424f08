/*
 * Plays levels in a headless game by dragging, clicking and loading scenes, then checks what was
 * left in the session record. The tests start a GameHarness of their own and read the record file
 * back through RecordFile and Recorded. Between them they cover a solved level, a level left
 * unsolved, a level left untouched, and records kept apart per child. Frames have to run after an
 * action before the file or scene is checked.
 */
using System.Numerics;
using System.Text.Json;
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Sessions;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Sessions;

/// <summary>The levels a child played, in its own file in the child's folder, as the played game leaves it.</summary>
public sealed class SessionRecordTests
{
    private static string RecordFile(GameHarness game) => game.Folder.File(SessionRecord.FileName);

    /// <summary>
    /// Each line of the file must be one complete JSON object. A missing file makes ReadAllLines
    /// throw, so tests expecting no record check File.Exists instead.
    /// </summary>
    private static PlayedLevel[] Recorded(GameHarness game) =>
        [.. File.ReadAllLines(RecordFile(game)).Select(l => JsonSerializer.Deserialize<PlayedLevel>(l, new JsonSerializerOptions(JsonSerializerDefaults.Web))!)];

    [Fact]
    public void ASolvedLevelIsOneLineWithItsMissesAndTheHelpInForceAndNothingOfItGoesIntoTheProgressFile()
    {
        using var game = GameHarness.StartWithSettings("Level1", new Dictionary<string, int> { [HelpAndSenses.SnapKey] = 100, [HelpAndSenses.CalmKey] = 1 });
        game.Drag("Star", new Vector2(1700, 200)); // far from its shadow: home again, a miss
        game.Run(30);
        // A second drop away from the shadow, so the solved level must show 2 misses.
        game.Drag("Star", new Vector2(1700, 900));
        game.Run(30);
        game.DragOnto("Star", "StarShadow");
        game.RunThroughHold();

        Assert.Equal(LevelCatalogue.WinScene, game.Scene.Name);
        var played = Assert.Single(Recorded(game));
        Assert.Equal(1, played.Level);
        Assert.True(played.Solved);
        Assert.Equal(2, played.Misses);
        Assert.Equal(100, played.Settings.SnapHelp);
        Assert.True(played.Settings.Calm);
        Assert.False(played.Settings.HighContrast);
        Assert.InRange((DateTime.UtcNow - played.StartedUtc).TotalMinutes, 0, 5);
        // Leaving out the first letter lets one case-sensitive search catch both "Session" and
        // "session".
        Assert.DoesNotContain("ession", File.ReadAllText(game.Folder.File("prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelLeftAfterPlayingIsRecordedUnsolvedAndOneLeftUntouchedIsNot()
    {
        using var game = GameHarness.Start("Level1");
        game.Click("Back");
        game.RunThroughHold();
        Assert.False(File.Exists(RecordFile(game)), "a level only looked at is not in the record");

        game.Engine.LoadScene(LevelCatalogue.ScenePositionOf(2));
        game.Run(2);
        game.Drag(game.Controller<Level2>().zubo1.Name, new Vector2(1800, 100));
        game.Run(30);
        // Leaving by a scene change, without solving, must still write the line: level 2,
        // unsolved, 1 miss.
        game.Engine.LoadScene(LevelCatalogue.HomeScene);
        game.Run(2);

        var played = Assert.Single(Recorded(game));
        Assert.Equal((2, false, 1), (played.Level, played.Solved, played.Misses));
    }

    [Fact]
    public void EachChildHasItsOwnRecordAndErasingAChildErasesItsRecord()
    {
        using var game = GameHarness.Start("Level1");
        var book = game.Profiles;
        var second = book.Add()!;
        book.Choose(second.Id);
        // Loaded again after the choice, so that the play counts for the second child.
        game.Engine.LoadScene(LevelCatalogue.ScenePositionOf(1));
        game.Run(2);
        game.DragOnto("Star", "StarShadow");
        game.RunThroughHold();

        string secondFile = Path.Combine(book.FolderOf(second.Id)!, SessionRecord.FileName);
        Assert.True(File.Exists(secondFile));
        Assert.False(File.Exists(RecordFile(game)), "child 1 played nothing");
        var record = (SessionRecord)game.Engine.Services.GetService(typeof(SessionRecord))!;
        Assert.Single(record.Of(second.Id));
        Assert.Empty(record.Of(1));

        Assert.True(book.Erase(second.Id));
        Assert.False(File.Exists(secondFile));
        // Asks the running game's record as well as the disk, so entries still held after the
        // erase would fail here.
        Assert.Empty(record.Of(second.Id));
    }
}
