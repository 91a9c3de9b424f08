/*
 * Plays one level in a first run of the built game and opens the record page in a second, both
 * over the same temporary data folder. The first run has to close before the second starts, and
 * the record is read only after both have exited, so the checks see what the two runs together
 * left on disk.
 */
using System.Text.Json;
using ShadowMatch.Game.Ads;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Sessions;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Start at and the session record in the real window: the play button goes straight on, and the level played is on the child's page.</summary>
public sealed class PlayRecordWindowTests
{
    [Fact]
    public void PlayGoesStraightIntoTheNextLevelAndItsSolvingIsInTheRecordThePageShows()
    {
        using var data = new TempFolder();
        // Written before the game starts, so the choice already holds when play is pressed; with
        // progress given for Level1 and Level2, the next level is Level3.
        File.WriteAllText(data.File("settings.json"), JsonSerializer.Serialize(new Dictionary<string, int> { [StartAt.Key] = StartAt.NextLevel }));
        using (var game = WindowSession.Start([], new Dictionary<string, int> { ["Level1"] = 1, ["Level2"] = 2 }, data))
        {
            game.WaitForDrawn("Home");
            game.WaitForStdout(AdLines.Impression);
            game.ClickCanvas(AdWindow.CloseArea.Centre);
            game.WaitForStdout(AdLines.DidClose);

            game.ClickCanvas(LevelScene.At("Home", "Play"));
            game.WaitForDrawn("Level3");
            // Scene 1 is the level grid: no such line means that play did not pass through it.
            Assert.DoesNotContain(game.Stderr, l => l.StartsWith("scene-loaded 1 ", StringComparison.Ordinal));
            for (int n = 1; n <= 3; n++)
            {
                var (figure, shadow) = LevelScene.FigureAndShadow("Level3", n);
                game.DragCanvas(figure, shadow);
            }
            game.WaitForStdout("YOU WIN");
            // Polled, since the win line alone does not show that the file has been written.
            game.WaitUntil(() => File.Exists(data.File(SessionRecord.FileName)), "the session record");
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit());
        }

        using (var page = WindowSession.Start(["--scene", PlayRecordPage.SceneName], data: data))
        {
            page.WaitForDrawn(PlayRecordPage.SceneName);
            string shot = page.Screenshot(Path.Combine(Path.GetTempPath(), "shadow-match-play-record.png"));
            Assert.True(File.Exists(shot));
            page.CloseWindow();
            Assert.Equal(0, page.WaitForExit());
        }
        // Fails on two lines as well as on none, so opening the page must not have added a
        // session.
        string line = Assert.Single(File.ReadAllLines(data.File(SessionRecord.FileName)));
        Assert.Contains("\"level\":3", line, StringComparison.Ordinal);
        Assert.Contains("\"solved\":true", line, StringComparison.Ordinal);
    }
}
