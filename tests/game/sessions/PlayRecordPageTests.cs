/*
 * Opens the page of played levels, either from a child's card or directly, and checks its lines,
 * its start choice and the exported file. The rows come from SessionRecord, which books a level to
 * the child that is current when Played is called. The page itself follows the child chosen on the
 * children's page, which need not be the one playing.
 */
using System.Text;
using ShadowMatch.Game.Menus;
using ShadowMatch.Game.Profiles;
using ShadowMatch.Game.Sessions;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Game.Sessions;

/// <summary>A child's page of played levels, reached from the children's page, driven as a grown-up does.</summary>
public sealed class PlayRecordPageTests
{
    [Fact]
    public void TheChildBeingChangedHasItsStartAtItsListAndItsExportAndTheNameIsInNoFileName()
    {
        using var game = GameHarness.Start(ProfilesPage.SceneName, children: b =>
        {
            b.Add();
            // The name starts with a formula sign and is shown unchanged in the title; the
            // exported file leaves it out.
            b.Rename(2, "=Ro");
        });
        var record = (SessionRecord)game.Engine.Services.GetService(typeof(SessionRecord))!;
        game.Profiles.Choose(2);
        record.Played(3, solved: true, seconds: 41, misses: 2);
        record.Played(4, solved: false, seconds: 75, misses: 1);
        // Child 1 is playing again, so the page shows the right rows only if it goes by the
        // clicked card and not by Current.
        game.Profiles.Choose(1);

        game.Click("Child 2");
        game.Click("Play Record");
        Assert.Equal(PlayRecordPage.SceneName, game.Scene.Name);
        Assert.Equal("=Ro: played levels", game.Object("Title").Text);
        Assert.EndsWith("Level 4   not finished   1 min 15 s   1 miss", game.Object("Line 1").Text, StringComparison.Ordinal);
        Assert.EndsWith("Level 3   solved   41 s   2 misses", game.Object("Line 2").Text, StringComparison.Ordinal);
        Assert.Equal("", game.Object("Line 3").Text);

        game.Click("Start Next");
        Assert.Equal(StartAt.NextLevel, StartAt.Stored(game.Profiles.StoresOf(2).Settings));
        // The start choice is stored in the chosen child's own settings, so child 1 keeps the
        // level grid.
        Assert.Equal(StartAt.LevelGrid, StartAt.Stored(game.Profiles.StoresOf(1).Settings));
        Assert.Equal(game.Object("Start Next").Position.X, game.Object("Start Chosen").Position.X);

        game.Click("Export");
        string csv = Directory.GetFiles(game.Folder.File(SessionRecord.ExportFolderName)).Single();
        Assert.Equal("child-2-played-" + DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + ".csv", Path.GetFileName(csv));
        Assert.Contains(csv, game.Object("Status").Text, StringComparison.Ordinal);
        string[] rows = File.ReadAllText(csv, Encoding.UTF8).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // The header and one row for each of the two levels.
        Assert.Equal(3, rows.Length);
        Assert.DoesNotContain("Ro", File.ReadAllText(csv), StringComparison.Ordinal);

        game.Click("Back");
        Assert.Equal(ProfilesPage.SceneName, game.Scene.Name);
        Assert.Equal(game.Object("Child 2").Position.X, game.Object("Child Chosen").Position.X); // still on the same child
    }

    [Fact]
    public void AChildThatPlayedNothingSaysSo()
    {
        using var game = GameHarness.Start(PlayRecordPage.SceneName);
        Assert.Equal(PlayRecordPage.NothingYet, game.Object("Line 1").Text);
        // With nothing chosen yet, the marker stands at the level grid.
        Assert.Equal(game.Object("Start Grid").Position.X, game.Object("Start Chosen").Position.X);
    }
}
