/*
 * Writes the JSON of a small level scene for whichever controller a test names and loads it
 * through a SceneFixture. Level builds one list of scene objects and one of controller fields, and
 * the fields point at the objects by name. The object "Sound" comes last and carries both the
 * audio and the controller.
 */
using System.Globalization;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Tests.Harness;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>Small level scenes without pictures: home at 0, an empty list at 1, "Paus" at 2 and the level at 3.</summary>
internal static class LevelFixtures
{
    public static readonly string[] ThreeChimes = ["sounds/chime-1.tone.json", "sounds/chime-2.tone.json", "sounds/chime-3.tone.json"];

    /// <summary>A level scene for <paramref name="controller"/>: figure K ("Fig K") starts at figures[K-1], its silhouette ("Sil K") at silhouettes[K-1].</summary>
    public static SceneCatalog Level(SceneFixture fixture, string controller, Position[] figures, Position[] silhouettes,
        string[]? clips = null, string[]? leaveUnset = null)
    {
        clips ??= ThreeChimes;
        var objects = new List<string>();
        var fields = new List<string>();
        // The figures' count drives both loops: a shorter silhouettes array throws, and extra
        // silhouettes are ignored.
        for (int k = 1; k <= figures.Length; k++)
        {
            objects.Add($$"""{ "name": "Sil {{k}}", "position": {{Json(silhouettes[k - 1])}}, "size": [240, 240] }""");
        }
        for (int k = 1; k <= figures.Length; k++)
        {
            objects.Add($$"""
                { "name": "Fig {{k}}", "position": {{Json(figures[k - 1])}}, "size": [240, 240],
                  "onDrag": ["{{controller}}.DragZubo{{k}}"], "onRelease": ["{{controller}}.DropZubo{{k}}"] }
                """);
            fields.Add($"\"zubo{k}\": \"Fig {k}\"");
            fields.Add($"\"zubo{k}Black\": \"Sil {k}\"");
        }
        fields.Add("\"source\": \"Sound\"");
        fields.Add($"\"correct\": [{string.Join(", ", clips.Select(c => $"\"{c}\""))}]");
        // The closing quote is part of the prefix, so leaving "zubo1" unset keeps "zubo1Black".
        fields.RemoveAll(f => leaveUnset?.Any(u => f.StartsWith($"\"{u}\"", StringComparison.Ordinal)) == true);
        // This literal is not interpolated, so its braces stand as they are and the controller's
        // name is put in by Replace.
        objects.Add("""{ "name": "Back", "position": [110, 110, 0], "size": [140, 140], "button": { "interactable": true }, "onClick": ["CONTROLLER.Backbtn"] }""".Replace("CONTROLLER", controller));
        objects.Add($$"""{ "name": "Sound", "audio": {}, "controllers": [ { "type": "{{controller}}", "fields": { {{string.Join(", ", fields)}} } } ] }""");
        return fixture.Add("Home").Add("Levels").Add("Paus").Add("Level", $"[{string.Join(",\n", objects)}]").Load();
    }

    /// <summary>
    /// The invariant culture keeps the point in 100.5; a decimal comma would turn one JSON number
    /// into two.
    /// </summary>
    private static string Json(Position p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:R}, {p.Y:R}, {p.Z:R}]");
}
