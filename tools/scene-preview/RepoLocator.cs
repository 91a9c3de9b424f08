namespace ShadowMatch.Tools.ScenePreview;

/// <summary>Finds the repository (the folder holding ShadowMatch.slnx) above a starting folder.</summary>
internal static class RepoLocator
{
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShadowMatch.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The game's asset folder: next to the scene file's repository, else the working folder's.</summary>
    public static string? FindAssets(string sceneFile)
    {
        string? root = FindRoot(Path.GetDirectoryName(Path.GetFullPath(sceneFile)) ?? ".")
            ?? FindRoot(Directory.GetCurrentDirectory());
        return root is null ? null : Path.Combine(root, "game", "assets");
    }
}
