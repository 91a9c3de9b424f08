/*
 * Runs the unpacked linux-x64 release as a player would and judges it from outside, by its output
 * lines, saved preferences and exit status. ReleaseFolders supplies the program and skips the
 * tests when no release folder is set. Both tests wait for a drawn scene or an output line before
 * they send input, so that a click does not arrive ahead of the screen it is meant for.
 */
using System.Numerics;
using System.Text.Json;
using ShadowMatch.Game.Ads;
using ShadowMatch.Game.Menus;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Window;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>The Linux release's own program (not a development build) in a real window under Xvfb, driven by xdotool.</summary>
public sealed class ReleaseWindowTests
{
    private static string Program => Path.Combine(ReleaseFolders.Unpacked("linux-x64"), "ShadowMatch");

    [Fact]
    public void TheReleasedProgramOpensItsWindowAndLevelOneIsSolvedByADrag()
    {
        var (figure, shadow) = LevelScene.FigureAndShadow("Level1", 1);
        using var game = WindowSession.StartProgram(Program, "--scene", "3");
        game.WaitForDrawn("Level1");
        // the x64 build opens the Raylib window, which ships with it: SDL's only where that cannot open
        Assert.DoesNotContain(game.Stderr, l => l.StartsWith("window: SDL", StringComparison.Ordinal));

        game.DragCanvas(figure, shadow);

        game.WaitForStdout("YOU WIN");
        // Waiting for the next scene before reading the preferences keeps the check from racing
        // the handling of the win.
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void TheReleasedProgramQuitsWithStatus0WhenTheQuitControlIsHeldAndTheGateAnswered()
    {
        using var game = WindowSession.StartProgram(Program);
        game.WaitForDrawn("Home");
        game.WaitForStdout(AdLines.Impression);
        // The interstitial lies over the home scene and takes the pointer, so it has to be closed
        // before Quit can be reached.
        game.ClickCanvas(AdWindow.CloseArea.Centre);
        game.WaitForStdout(AdLines.DidClose);

        game.MoveCanvas(HomeObject("Quit"));
        // Press and release are separate commands with three seconds between them, which makes
        // this a hold and not a click.
        game.Display.Run("xdotool", "mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(3));
        game.Display.Run("xdotool", "mouseup", "1");
        game.AnswerGate();

        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(MainMenu.QuitLine, game.Stdout[^1]);
    }

    /// <summary>Where an object of the home scene stands, read from the scene file the release ships.</summary>
    private static Vector2 HomeObject(string name)
    {
        var root = ReleaseFolders.Unpacked("linux-x64");
        // Two steps: scenes.json maps the scene's name to its file, then that file is searched for
        // the object. A missing name makes First throw, which fails the test.
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes.json")));
        var file = list.RootElement.GetProperty("scenes").EnumerateArray().First(s => s.GetProperty("name").GetString() == "Home").GetProperty("file").GetString()!;
        // Scene files may hold comments and trailing commas, which JsonDocument refuses by
        // default; the list above is parsed with those strict defaults.
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, file)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var p = scene.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name).GetProperty("position");
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }
}
