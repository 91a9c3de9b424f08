namespace ShadowMatch.Tests.Harness;

/// <summary>
/// The built game with a scene list of a test's own: a temporary folder that links to every file of the build
/// (its assets and libraries) but holds its own copy of the program, so the program finds this folder's
/// <c>scenes.json</c>, and the scene files the test writes.
/// </summary>
public sealed class GameFolder : IDisposable
{
    private const string Program = "ShadowMatch.dll";

    private readonly TempFolder _folder = new();

    private GameFolder()
    {
        string built = Path.GetDirectoryName(GameProcess.GameDll)!;
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry), here = _folder.File(name);
            if (name == "scenes.json")
            {
                continue;
            }
            if (name == Program)
            {
                File.Copy(entry, here);
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(here, entry);
            }
            else
            {
                File.CreateSymbolicLink(here, entry);
            }
        }
    }

    /// <summary>The program in this folder.</summary>
    public string Dll => _folder.File(Program);

    /// <summary>The game with one scene, <paramref name="name"/>, made of <paramref name="objectsJson"/> (the scene file's list of objects).</summary>
    public static GameFolder WithScene(string name, string objectsJson)
    {
        var game = new GameFolder();
        File.WriteAllText(game._folder.File("scenes.json"), $$"""{ "scenes": [ { "position": 0, "name": "{{name}}", "file": "test-scene.json" } ] }""");
        File.WriteAllText(game._folder.File("test-scene.json"), $$"""{ "name": "{{name}}", "objects": {{objectsJson}} }""");
        return game;
    }

    public void Dispose() => _folder.Dispose();
}
