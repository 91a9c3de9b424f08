/*
 * Starts the game with the options a classroom would use and checks where it lands, what it saves
 * and how it ends. The profile tests first fill a data folder through TwoChildren and pass it to
 * the session, since the game needs the profiles there when it starts. The kiosk test uses no
 * prepared folder and follows the gate through the lines on standard error.
 */
using System.Text.Json;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>A classroom's command line in the real window: straight into a child and a level, and no way out without the gate.</summary>
public sealed class ClassroomWindowTests
{
    /// <summary>
    /// Written into the profile and later searched for in standard error, where a child's name must
    /// not appear.
    /// </summary>
    private const string Name = "Ottilie";

    /// <summary>
    /// Child 1 has a picture but no name, child 2 has both. The caller owns the folder and disposes
    /// it.
    /// </summary>
    private static TempFolder TwoChildren()
    {
        var data = new TempFolder();
        File.WriteAllText(data.File("profiles.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Profile1.Picture"] = "cat",
            ["Profile2.Name"] = Name,
            ["Profile2.Picture"] = "owl",
        }));
        Directory.CreateDirectory(Path.Combine(data.Path, "profiles", "2"));
        return data;
    }

    /// <summary>
    /// The first case differs from the stored name in capitals and a trailing space, the second is
    /// the child's number; both must lead to child 2.
    /// </summary>
    [Theory]
    [InlineData("ottilie ")]
    [InlineData("2")]
    public void ProfileAndLevelStartStraightIntoTheChildsLevelAndItsWinIsSavedInItsFile(string profile)
    {
        // Declared before the session, so the folder is disposed after the game that uses it.
        using var data = TwoChildren();
        using var game = WindowSession.Start(["--profile", profile, "--level", "1"], data: data);
        game.WaitForDrawn("Level1");
        Assert.DoesNotContain(game.Stderr, l => l.StartsWith("choice-open", StringComparison.Ordinal));

        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        game.DragCanvas(figure, shadow);
        game.WaitForStdout("YOU WIN");
        string own = Path.Combine(data.Path, "profiles", "2", "prefs.json");
        // Polled, because the win line alone does not show that the file has been written.
        game.WaitUntil(() => File.Exists(own), "the child's own progress file");
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
        // Looked at after the exit, so a save made while closing would be caught too: the win
        // belongs in the child's file, not the shared one.
        Assert.False(File.Exists(data.File("prefs.json")));
        Assert.DoesNotContain(game.Stderr, l => l.Contains(Name, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AProfileThatNamesNoChildIsOneLineWithoutTheNameAndStatus2()
    {
        using var data = TwoChildren();
        using var game = WindowSession.Start(["--profile", "Wilhelmina"], data: data);
        Assert.Equal(2, game.WaitForExit());
        // Exactly one such line may appear, and it names the option but not the value typed.
        var line = Assert.Single(game.Stderr, l => l.StartsWith("shadow-match: ", StringComparison.Ordinal));
        Assert.Contains("--profile", line);
        Assert.DoesNotContain("Wilhelmina", string.Join("\n", game.Stderr));
    }

    [Fact]
    public void InKioskModeTheWindowManagersCloseAsksTheGateAndOnlyTheAnswerEndsTheGame()
    {
        // the level-select screen: no ad comes over it to take the click below
        using var game = WindowSession.Start("--kiosk", "--scene", "1");
        game.WaitForDrawn("LevelSelect");

        game.CloseWindow();
        game.WaitForStderr("close-requested");
        game.WaitForStderr("gate-open");
        // The close request must only have opened the gate, with the process still running.
        Assert.False(game.HasExited, game.Transcript());

        // Escape shuts the gate without an answer, and the game plays on; a second close asks again
        game.Key("Escape");
        game.WaitForStderr("gate-closed");
        game.LeaveGateUnanswered();
        game.ClickCanvas(LevelScene.At("LevelSelect", "Level1"));
        game.WaitForDrawn("Level1");
        // Still one gate-open line, so reaching the level did not ask again and the count of 2
        // below can only come from the second close.
        Assert.Single(game.Stderr, l => l.StartsWith("gate-open", StringComparison.Ordinal));
        game.CloseWindow();
        // Counted, because the first gate-open line is still in the collected output and would
        // match a search by prefix.
        game.WaitUntil(() => game.Stderr.Count(l => l.StartsWith("gate-open", StringComparison.Ordinal)) == 2, "the gate asked again");

        game.AnswerGate();
        Assert.Equal(0, game.WaitForExit());
    }
}
