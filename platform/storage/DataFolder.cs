namespace ShadowMatch.Platform.Storage;

/// <summary>Where the game keeps its preference file.</summary>
public static class DataFolder
{
    /// <summary>Environment variable that picks the data folder when no folder is given on the command line.</summary>
    public const string EnvironmentVariable = "SHADOW_MATCH_DATA";

    /// <summary>Name of the game's folder inside the user's local application data.</summary>
    public const string FolderName = "shadow-match";

    /// <summary>
    /// The data folder as a full path: <paramref name="explicitDir"/> (from <c>--data-dir</c>) when given, else
    /// <c>SHADOW_MATCH_DATA</c>, else <c>shadow-match</c> in the user's local application data. The folder is
    /// created when missing; when that fails the path is still returned and the preference store reports the
    /// problem and plays on from memory.
    /// </summary>
    public static string Resolve(string? explicitDir) =>
        Resolve(
            explicitDir,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            // without DoNotVerify a fresh account with no ~/.local/share yet gets ""
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? explicitDir, string? fromEnvironment, string localApplicationData)
    {
        string chosen = !string.IsNullOrWhiteSpace(explicitDir) ? explicitDir
            : !string.IsNullOrWhiteSpace(fromEnvironment) ? fromEnvironment
            : Path.Combine(localApplicationData, FolderName);
        string full = Path.GetFullPath(chosen);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return full;
    }
}
