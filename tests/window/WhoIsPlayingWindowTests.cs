using System.Text.Json;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Input;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>Two children on one computer, in the real window: the home screen asks who is playing, by picture.</summary>
public sealed class WhoIsPlayingWindowTests
{
    // children's names: they must not reach standard output or error
    private const string FirstName = "Mirabel";
    private const string SecondName = "Teodoro";

    [Fact]
    public void TheSecondChildTapsItsCardAndItsLevelIsSavedInItsOwnFileOnly()
    {
        using var data = new TempFolder();
        const string firstPrefs = "{\n  \"Level2\": 2\n}\n";
        File.WriteAllText(data.File("prefs.json"), firstPrefs);
        File.WriteAllText(data.File("profiles.json"), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Profile1.Name"] = FirstName,
            ["Profile1.Picture"] = "cat",
            ["Profile2.Name"] = SecondName,
            ["Profile2.Picture"] = "owl",
        }));
        Directory.CreateDirectory(Path.Combine(data.Path, "profiles", "2"));

        using var game = WindowSession.Start([], data: data);
        game.WaitForStderr("choice-open 2");
        game.WaitForDrawn("Home");
        game.WaitForStdout(AdLines.Impression);

        // a tap on the home screen's Play under the panel does nothing: the panel takes the tap
        game.ClickCanvas(LevelScene.At("Home", "Play"));
        game.ClickCanvas(PictureChoice.CardArea(1, 2).Centre);
        game.WaitForStderr("profile-chosen 2");
        Assert.DoesNotContain(game.Stderr, l => l.StartsWith("scene-loaded 1 ", StringComparison.Ordinal));

        game.ClickCanvas(AdWindow.CloseArea.Centre);
        game.WaitForStdout(AdLines.DidClose);
        game.ClickCanvas(LevelScene.At("Home", "Play"));
        game.WaitForDrawn("LevelSelect");
        game.ClickCanvas(LevelScene.At("LevelSelect", "Level1"));
        game.WaitForDrawn("Level1");
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        game.DragCanvas(figure, shadow);
        game.WaitForStdout("YOU WIN");

        string own = Path.Combine(data.Path, "profiles", "2", "prefs.json");
        game.WaitUntil(() => File.Exists(own), "the second child's progress file");
        using (var doc = JsonDocument.Parse(File.ReadAllText(own)))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("Level1").GetInt32());
        }
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());

        // the first child's file is as it was, byte for byte, and no name was written anywhere but the list
        Assert.Equal(firstPrefs, File.ReadAllText(data.File("prefs.json")));
        foreach (var line in game.Stdout.Concat(game.Stderr))
        {
            Assert.DoesNotContain(FirstName, line, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(SecondName, line, StringComparison.OrdinalIgnoreCase);
        }
    }
}
