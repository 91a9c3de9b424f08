namespace ShadowMatch.Platform.Scenes;

/// <summary>Resolves asset paths of scene data inside the assets folder, and nowhere else.</summary>
public sealed class AssetLocator(string root)
{
    public string Root { get; } = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    /// <summary>The full path of <paramref name="relative"/>, or null when it is absolute or climbs out of the assets folder.</summary>
    public string? Resolve(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\'))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
