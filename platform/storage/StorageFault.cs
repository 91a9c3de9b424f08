namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Says in a few words why the file system refused: the same cause always in the same words, never with the name
/// of a temporary file (which is new on every try), so that a trouble that lasts is reported once.
/// </summary>
internal static class StorageFault
{
    private const int ReadOnlyFileSystem = 30; // EROFS, the same number on Linux, macOS and the BSDs
    private const int NoSpaceLeft = 28;        // ENOSPC, likewise

    /// <summary>What is said when a file stands where the data folder (or a folder above it) should be.</summary>
    public const string FileInsteadOfFolder = "a file stands where the folder should be";

    /// <summary>
    /// The cause of <paramref name="e"/>. <paramref name="temporary"/>, when given, is the temporary file the failed
    /// step was writing: the message names it as <paramref name="temporaryShownAs"/> instead. <paramref name="folder"/>,
    /// when given, is the folder the file is kept in: a file standing where it should be is then one cause, whichever
    /// step met it (making the folder, opening a file inside it).
    /// </summary>
    public static string Describe(Exception e, string? temporary = null, string? temporaryShownAs = null, string? folder = null) => e switch
    {
        IOException when folder is not null && IsFileInsteadOfFolder(folder) => FileInsteadOfFolder,
        PathTooLongException => "the path is longer than the system allows",
        UnauthorizedAccessException => "permission denied: the folder is read-only for this user, or may not be entered",
        IOException { HResult: ReadOnlyFileSystem } when !OperatingSystem.IsWindows() => "the folder is on a read-only file system",
        IOException { HResult: NoSpaceLeft } when !OperatingSystem.IsWindows() => "the disk is full",
        _ when temporary is not null => e.Message.Replace(temporary, temporaryShownAs ?? "a temporary file", StringComparison.Ordinal),
        _ => e.Message,
    };

    /// <summary>True for the troubles the file system answers with (as against a fault in the program).</summary>
    public static bool IsFileSystemError(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>True when, going up from <paramref name="folder"/>, the first thing that exists is a file.</summary>
    private static bool IsFileInsteadOfFolder(string folder)
    {
        try
        {
            for (string? at = Path.GetFullPath(folder); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            {
                if (Directory.Exists(at))
                {
                    return false;
                }

                if (File.Exists(at))
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }

        return false;
    }
}
