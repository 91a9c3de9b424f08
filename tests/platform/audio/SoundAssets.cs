using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Tests.Platform.Audio;

/// <summary>Finds the game's sound folder in the checkout the tests were built from.</summary>
internal static class SoundAssets
{
    public static string Folder { get; } = Path.Combine(FindRepoRoot(), "game", "assets", "sounds");

    /// <summary>The game's sound <paramref name="name"/>, made from its recipe.</summary>
    public static SoundClip Sound(string name) => SoundLoader.Load(Path.Combine(Folder, name + SoundLoader.RecipeExtension));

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
