using System.Numerics;
using System.Text.Json;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Window;

/// <summary>The built game in a real window under Xvfb, driven by xdotool.</summary>
public sealed class LevelWindowTests
{
    [Fact]
    public void Dragging_figure_one_of_level_one_onto_its_shadow_wins_the_level()
    {
        var (figure, shadow) = FigureAndShadow("Level1", 1);
        using var game = WindowSession.Start("--scene", "3");
        game.WaitForDrawn("Level1");

        game.DragCanvas(figure, shadow);

        game.WaitForStdout("YOU WIN");
        game.WaitForStderr("scene-loaded 2 Paus");
        Assert.Equal(1, game.ReadPrefs()["Level1"].GetInt32());
    }

    [Fact]
    public void Without_a_display_the_game_says_what_to_do_in_one_line_and_exits_1()
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var (exitCode, stdout, stderr) = GameProcess.Run(["--scene", "3"], environment);

        Assert.Equal(1, exitCode);
        Assert.Empty(stdout);
        var line = Assert.Single(stderr);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>Where figure <paramref name="n"/> and its silhouette start, read from the scene file the game ships.</summary>
    internal static (Vector2 Figure, Vector2 Shadow) FigureAndShadow(string sceneName, int n)
    {
        string root = Path.GetDirectoryName(GameProcess.GameDll)!;
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes.json")));
        string file = list.RootElement.GetProperty("scenes").EnumerateArray()
            .First(s => s.GetProperty("name").GetString() == sceneName).GetProperty("file").GetString()!;
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, file)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var objects = scene.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var fields = objects
            .SelectMany(o => o.TryGetProperty("controllers", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Select(c => c.GetProperty("fields"))
            .First(f => f.TryGetProperty($"zubo{n}", out _));
        Vector2 At(string field)
        {
            string name = fields.GetProperty(field).GetString()!;
            var p = objects.First(o => o.GetProperty("name").GetString() == name).GetProperty("position");
            return new Vector2(p[0].GetSingle(), p[1].GetSingle());
        }
        return (At($"zubo{n}"), At($"zubo{n}Black"));
    }
}
