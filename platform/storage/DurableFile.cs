namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Writes a small file whole and durably: a crash or a power cut leaves either the old content or the new one, never
/// a torn or zeroed file. The content goes to a uniquely named temporary file beside it, which is flushed to disk,
/// renamed over the file, and then the folder itself is flushed. Writing in place, or renaming without the flushes,
/// loses the file on a crash.
/// </summary>
internal static class DurableFile
{
    /// <summary>The temporary files of <paramref name="fileName"/>: <c>&lt;name&gt;.&lt;process id&gt;.&lt;guid&gt;.tmp</c>.</summary>
    public static string TempPattern(string fileName) => fileName + ".*.tmp";

    /// <summary>A fresh temporary file name beside <paramref name="path"/>, matching <see cref="TempPattern"/>.</summary>
    public static string NewTempPath(string path) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> (creating it when missing); with
    /// <paramref name="backupPath"/> the previous file is kept there. Throws the file system's error when it fails,
    /// leaving the old file as it was and no temporary file behind. <paramref name="tempPath"/>: the temporary file to
    /// use (a caller that names it in messages picks it); a fresh one when not given.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, string? backupPath = null, string? tempPath = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string? temp = tempPath ?? NewTempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(path))
            {
                File.Replace(temp, path, backupPath);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }

            temp = null;
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }

        FolderSync.Flush(folder);
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that writes cut short (by a crash) left behind; with
    /// <paramref name="olderThan"/>, only those older than that (a younger one may be another writer's, at work now).
    /// Throws the file system's error when the folder cannot be listed.
    /// </summary>
    public static void ClearTempFiles(string path, TimeSpan? olderThan = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (string temp in Directory.EnumerateFiles(folder, TempPattern(Path.GetFileName(path))))
        {
            if (olderThan is not { } age || DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > age)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>Deletes a file if it can; one that is already gone, or cannot be deleted, is left as it is.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
