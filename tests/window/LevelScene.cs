/*
 * Turns names in the built game's JSON into canvas positions that the window tests can aim the
 * pointer at. Both methods find the scene's file through scenes.json beside the game's assembly,
 * then search that scene's objects; one gets the object names from a controller's fields, the
 * other is handed the name. Files are read anew on each call, and a scene or object that is not
 * found throws rather than giving a default position.
 */
using System.Numerics;
using System.Text.Json;
using ShadowMatch.Tests.Harness;

namespace ShadowMatch.Tests.Window;

/// <summary>Figures and silhouettes of the level scenes the built game ships, read from their scene files.</summary>
internal static class LevelScene
{
    /// <summary>Where figure <paramref name="n"/> and its silhouette start, read from the scene file the game ships.</summary>
    internal static (Vector2 Figure, Vector2 Shadow) FigureAndShadow(string sceneName, int n)
    {
        string root = Path.GetDirectoryName(GameProcess.GameDll)!;
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes.json")));
        string file = list.RootElement.GetProperty("scenes").EnumerateArray()
            .First(s => s.GetProperty("name").GetString() == sceneName).GetProperty("file").GetString()!;
        // Scene files may hold comments and trailing commas; scenes.json above is parsed with the
        // strict defaults.
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, file)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // These elements read from the parsed document, so they are usable only until it is
        // disposed on return.
        var objects = scene.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Objects without controllers are passed over, but a controller reached without "fields"
        // throws. Names match whole: n = 1 finds "zubo1", not "zubo10".
        var fields = objects
            .SelectMany(o => o.TryGetProperty("controllers", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Select(c => c.GetProperty("fields"))
            .First(f => f.TryGetProperty($"zubo{n}", out _));
        // The field holds an object's name, not a position, hence the second lookup.
        Vector2 At(string field)
        {
            string name = fields.GetProperty(field).GetString()!;
            var p = objects.First(o => o.GetProperty("name").GetString() == name).GetProperty("position");
            return new Vector2(p[0].GetSingle(), p[1].GetSingle());
        }
        return (At($"zubo{n}"), At($"zubo{n}Black"));
    }

    /// <summary>The centre of object <paramref name="objectName"/> of a scene the built game ships, in canvas units.</summary>
    internal static Vector2 At(string sceneName, string objectName)
    {
        string root = Path.GetDirectoryName(GameProcess.GameDll)!;
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes.json")));
        string file = list.RootElement.GetProperty("scenes").EnumerateArray()
            .First(s => s.GetProperty("name").GetString() == sceneName).GetProperty("file").GetString()!;
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, file)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // With duplicate names the first in file order wins.
        var p = scene.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == objectName).GetProperty("position");
        return new Vector2(p[0].GetSingle(), p[1].GetSingle());
    }
}
