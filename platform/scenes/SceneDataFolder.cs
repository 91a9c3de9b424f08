namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// Where a program finds its scene list (<c>scenes.json</c>), scene files and assets: beside the program, or, for a
/// program inside a macOS bundle (<c>Name.app/Contents/MacOS/</c>), in the bundle's <c>Contents/Resources/</c>, where
/// a bundle keeps its data.
/// </summary>
public static class SceneDataFolder
{
    /// <summary>The folder for a program in <paramref name="programFolder"/>; the program's own folder when neither holds a scene list (the catalog then says it is missing).</summary>
    public static string Find(string programFolder)
    {
        string beside = Path.TrimEndingDirectorySeparator(Path.GetFullPath(programFolder));
        if (File.Exists(Path.Combine(beside, SceneCatalog.ListFileName)))
        {
            return beside;
        }
        if (Path.GetFileName(beside) == "MacOS" && Path.GetDirectoryName(beside) is { } contents && Path.GetFileName(contents) == "Contents")
        {
            string resources = Path.Combine(contents, "Resources");
            if (File.Exists(Path.Combine(resources, SceneCatalog.ListFileName)))
            {
                return resources;
            }
        }
        return beside;
    }
}
