/*
 * Checks the rule that level N+1 opens when the entry "LevelN" holds exactly N, and that opened
 * levels stay open. Most tests write entries as text, which Store turns into the preferences of a
 * harness started on the real scene; a frame must then run before padlocks and buttons follow the
 * entries. WithoutPadlock and Clickable read the two halves of that result separately, so one
 * cannot change without the other unnoticed. The last tests attach LevelSelect and Select to a
 * PlatformJournal instead, where each store read and scene load is an entry that can be compared
 * in order.
 */
using ShadowMatch.Game.Levels;
using ShadowMatch.Game.Menus;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Menus;

/// <summary>The level-select screen on its real scene file, with progress in a real prefs.json.</summary>
public sealed class LevelSelectTests
{
    /// <summary>
    /// Range takes a start and a count, so Count - 1 numbers from 2 end at Count itself: with 18
    /// levels, 2 to 18. Level 1 is left out because it is open from the start.
    /// </summary>
    private static readonly int[] s_locked = [.. Enumerable.Range(2, LevelCatalogue.Count - 1)];

    /// <summary>"Level1=1;Level5=5" as a store.</summary>
    private static Dictionary<string, int> Store(string entries) =>
        entries.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// AllSolvedUpTo(3) gives "Level1=1;Level2=2;Level3=3".
    /// </summary>
    private static string AllSolvedUpTo(int last) => string.Join(';', Enumerable.Range(1, last).Select(n => $"Level{n}={n}"));

    /// <summary>
    /// Trace is turned on by the test that looks for "scene-loaded" lines in Errors.
    /// </summary>
    private static GameHarness StartLevelSelect(string entries, bool trace = false) =>
        GameHarness.Start(LevelCatalogue.LevelSelectScene.ToString(System.Globalization.CultureInfo.InvariantCulture), Store(entries), trace: trace);

    private static int[] WithoutPadlock(GameHarness game) => [.. s_locked.Where(n => !game.Object($"Lock{n}").Active)];

    private static int[] Clickable(GameHarness game) => [.. s_locked.Where(n => game.Object($"Level{n}").Button!.Interactable)];

    /// <summary>
    /// A value other than the level's own number opens nothing: with "Level1=1;Level2=3;Level3=3",
    /// levels 2 and 4 open but 3 stays locked, because Level2 holds 3. Level18=18 opens nothing, as
    /// no level follows it.
    /// </summary>
    public static TheoryData<string, int[]> Progress() => new()
    {
        { "", [] },
        { "Level1=1", [2] },
        { "Level1=0", [] },
        { "Level1=-1", [] },
        { "Level1=2", [] },
        { "Level3=7", [] },
        { "Level3=0", [] },
        { "Level4=7", [] },
        { "Level3=-2147483648", [] },
        { "Level5=5", [6] },
        { "Level2=2", [3] },
        { "Level17=17", [18] },
        { "Level18=18", [] },
        { "Level1=1;Level2=3;Level3=3", [2, 4] },
        { AllSolvedUpTo(18), s_locked },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void TheFirstFrameOpensEveryLevelWhosePredecessorHoldsItsOwnNumber(string entries, int[] open)
    {
        using var game = StartLevelSelect(entries);

        // before the first frame the scene's own state stands: everything after level 1 locked
        Assert.Equal([], WithoutPadlock(game));
        Assert.Equal([], Clickable(game));

        game.Run();

        Assert.Equal(open, WithoutPadlock(game));
        Assert.Equal(open, Clickable(game));
        Assert.True(game.Object("Level1").Button!.CanClick);
        Assert.True(game.Object("Back").Button!.CanClick);
        Assert.Equal("", game.Errors.ToString());
    }

    /// <summary>
    /// Position 1 is this screen, so it means the press was refused; a started level N is at
    /// position N + 2. "Level5=5" opens level 6 (position 8) but not level 5 itself, whose own
    /// predecessor has no entry.
    /// </summary>
    [Theory]
    [InlineData("", 1, 3)]
    [InlineData("", 2, 1)]
    [InlineData("Level1=1", 2, 4)]
    [InlineData("Level1=1", 3, 1)]
    [InlineData("Level5=5", 5, 1)]
    [InlineData("Level5=5", 6, 8)]
    [InlineData("Level17=17", 18, 20)]
    public void APressOnALockedLevelDoesNothingAndAnOpenOneStartsIt(string entries, int level, int position)
    {
        using var game = StartLevelSelect(entries, trace: true);
        // Without this frame the scene's initial locks would still stand, and a press on an opened
        // level would do nothing.
        game.Run();

        game.Click($"Level{level}");
        game.Run();

        Assert.Equal(position, game.Scene.Position);
        bool started = position != LevelCatalogue.LevelSelectScene;
        Assert.Equal(started, game.Errors.ToString().Contains($"scene-loaded {position} Level{level}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Level1=1;Level2=2")]
    public void BackReturnsHomeWhateverTheProgress(string entries)
    {
        using var game = StartLevelSelect(entries);
        game.Run();

        game.Click("Back");

        Assert.Equal(LevelCatalogue.HomeScene, game.Scene.Position);
    }

    [Fact]
    public void ALockedLevelStartsWhenItsHandlerIsCalled()
    {
        using var game = StartLevelSelect("");
        game.Run();
        Assert.True(game.Object("Lock5").Active);

        // Calls the handler past the button. The lock lives in the button's Interactable, and the
        // handler asks for no progress, so level 5 loads at position 7.
        game.Controller<Select>().Le5();
        game.Run();

        Assert.Equal(7, game.Scene.Position);
        Assert.Equal("Level5", game.Scene.Name);
    }

    [Fact]
    public void EveryFrameAppliesTheStoreAgainAndNothingIsLockedAgain()
    {
        using var game = StartLevelSelect("Level1=1");
        game.Run();

        // shown again from outside: the next frame hides it again
        game.Object("Lock2").Active = true;
        game.Object("Level2").Button!.Interactable = false;
        game.Run();
        Assert.Equal([2], WithoutPadlock(game));
        Assert.Equal([2], Clickable(game));

        // an entry that appears opens its level on the next frame; one that changes locks nothing
        game.Prefs.SetInt("Level3", 3);
        // Level1 no longer holds 1, yet level 2 stays open below: a refresh only unlocks.
        game.Prefs.SetInt("Level1", 0);
        game.Run(3);
        Assert.Equal([2, 4], WithoutPadlock(game));
        Assert.Equal([2, 4], Clickable(game));
    }

    [Fact]
    public void EachRefreshReadsTheEntriesOfLevelsOneToSeventeenInOrderAndNothingElse()
    {
        var journal = new PlatformJournal();
        // Stored so that a read would have something to find; the expected list ends at Level17,
        // since level 18 has no successor to open.
        journal.Stored["Level18"] = 18;
        var screen = journal.Attach(new LevelSelect());
        string[] once = [.. Enumerable.Range(1, 17).Select(n => $"read Level{n}")];

        screen.OnSetUp();
        Assert.Empty(journal.Entries);
        // OnFrame and LevelUnlock each make one full pass over the entries, which is why the
        // expected list is the same seventeen reads twice.
        screen.OnFrame();
        screen.LevelUnlock();

        Assert.Equal([.. once, .. once], journal.Entries);
    }

    public static TheoryData<string, string> SelectHandlers()
    {
        var data = new TheoryData<string, string> { { nameof(Select.Back), "load 0" } };
        foreach (int n in Enumerable.Range(1, LevelCatalogue.Count))
        {
            // Levels start at position 3, so Le1 expects "load 3" and Le18 "load 20".
            data.Add($"Le{n}", $"load {n + 2}");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SelectHandlers))]
    public void EachSelectHandlerMakesOneLoadAndReadsNoProgress(string handler, string load)
    {
        var journal = new PlatformJournal();
        var select = journal.Attach(new Select());

        // Handlers arrive as names, so they are found by reflection, which sees public methods
        // only; a renamed one gives null and the call throws.
        typeof(Select).GetMethod(handler)!.Invoke(select, null);

        Assert.Equal([load], journal.Entries);
    }
}
