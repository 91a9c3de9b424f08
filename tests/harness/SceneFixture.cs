using System.Text.Json.Nodes;
using ShadowMatch.Game;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// A scene list of a test's own: scene files written to a temp game folder (with the game's sound assets copied in),
/// read through the same loader as the game's.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly JsonArray _list = [];

    public SceneFixture()
    {
        var sounds = Path.Combine(GameLauncher.GameRoot, SceneCatalog.AssetsFolderName, "sounds");
        var target = Path.Combine(_folder.Path, SceneCatalog.AssetsFolderName, "sounds");
        Directory.CreateDirectory(target);
        if (Directory.Exists(sounds))
        {
            foreach (var f in Directory.GetFiles(sounds))
            {
                File.Copy(f, Path.Combine(target, Path.GetFileName(f)));
            }
        }
    }

    public string Root => _folder.Path;

    /// <summary>
    /// Adds a scene at the next position; <paramref name="objects"/> is the JSON array of its objects,
    /// <paramref name="sounds"/> the JSON object of its own sounds (none when null), <paramref name="entries"/> more
    /// entries of the scene file itself (<c>"scanning": false</c>).
    /// </summary>
    public SceneFixture Add(string name, string objects, string? sounds = null, string? entries = null)
    {
        var file = $"scene{_list.Count}.json";
        var soundsEntry = sounds is null ? "" : $", \"sounds\": {sounds}";
        var more = entries is null ? "" : $", {entries}";
        File.WriteAllText(Path.Combine(Root, file), $$"""{ "name": "{{name}}", "objects": {{objects}}{{soundsEntry}}{{more}} }""");
        _list.Add(new JsonObject { ["position"] = _list.Count, ["name"] = name, ["file"] = file });
        return this;
    }

    /// <summary>Adds an empty scene.</summary>
    public SceneFixture Add(string name) => Add(name, "[]");

    public SceneCatalog Load() => Load(GameLauncher.CreateRegistry());

    /// <summary>Loads with controllers of the test's own (public classes of the test assembly) beside the game's.</summary>
    public SceneCatalog LoadWithTestControllers() => Load(ScannedControllers.Of(typeof(GameLauncher).Assembly, typeof(SceneFixture).Assembly));

    private SceneCatalog Load(ControllerRegistry registry)
    {
        File.WriteAllText(Path.Combine(Root, SceneCatalog.ListFileName), new JsonObject { ["scenes"] = _list.DeepClone() }.ToJsonString());
        return SceneCatalog.Load(Root, registry);
    }

    public void Dispose() => _folder.Dispose();
}
