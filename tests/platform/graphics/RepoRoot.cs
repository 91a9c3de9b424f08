/*
 * Walks up from the test binaries to the first folder holding ShadowMatch.slnx. The search runs
 * once, on first use; Lazy keeps the folder, or the exception if none is found, for later calls.
 */
namespace ShadowMatch.Tests.Platform.Graphics;

/// <summary>The repository folder (the one holding ShadowMatch.slnx), found above the test binaries.</summary>
internal static class RepoRoot
{
    private static readonly Lazy<string> Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "ShadowMatch.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no ShadowMatch.slnx above {AppContext.BaseDirectory}");
    });

    /// <summary>
    /// Hides System.IO.Path within this class, hence the full names in the other members.
    /// </summary>
    public static string Path => Root.Value;

    public static string Combine(params string[] parts) => System.IO.Path.Combine([Root.Value, .. parts]);
}
