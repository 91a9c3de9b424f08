namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Says in a few words why the file system refused: the same cause always in the same words, never with the name
/// of a temporary file (which is new on every try), so that a trouble that lasts is reported once.
/// </summary>
internal static class StorageFault
{
    private const int ReadOnlyFileSystem = 30; // EROFS, the same number on Linux, macOS and the BSDs
    private const int NoSpaceLeft = 28;        // ENOSPC, likewise

    /// <summary>
    /// The cause of <paramref name="e"/>. <paramref name="temporary"/>, when given, is the temporary file the failed
    /// step was writing: the message names it as <paramref name="temporaryShownAs"/> instead.
    /// </summary>
    public static string Describe(Exception e, string? temporary = null, string? temporaryShownAs = null) => e switch
    {
        PathTooLongException => "the path is longer than the system allows",
        UnauthorizedAccessException => "permission denied: the folder is read-only for this user, or may not be entered",
        IOException { HResult: ReadOnlyFileSystem } when !OperatingSystem.IsWindows() => "the folder is on a read-only file system",
        IOException { HResult: NoSpaceLeft } when !OperatingSystem.IsWindows() => "the disk is full",
        _ when temporary is not null => e.Message.Replace(temporary, temporaryShownAs ?? "a temporary file", StringComparison.Ordinal),
        _ => e.Message,
    };
}
