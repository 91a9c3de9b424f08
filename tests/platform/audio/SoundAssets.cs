namespace ShadowMatch.Tests.Platform.Audio;

/// <summary>Finds the game's sound folder in the checkout the tests were built from.</summary>
internal static class SoundAssets
{
    public static string Folder { get; } = Path.Combine(FindRepoRoot(), "game", "assets", "sounds");

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShadowMatch.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"ShadowMatch.slnx not found above {AppContext.BaseDirectory}");
    }
}
