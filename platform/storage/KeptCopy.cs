using System.Globalization;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Files kept beside a store's file under names of their own: a damaged file set aside, a copy made before entries
/// are removed. A kept copy never replaces an older one, which may be the only copy of someone's progress.
/// </summary>
internal static class KeptCopy
{
    /// <summary>
    /// Writes <paramref name="bytes"/> durably to <paramref name="stem"/> (or <c>stem-1</c>, … when taken), beside
    /// <paramref name="path"/>; returns where it went. It is written whole to a temporary file first: a copy that could
    /// not be finished (a full disk) is never left behind looking like a good one.
    /// </summary>
    public static string Write(string path, ReadOnlySpan<byte> bytes, string stem)
    {
        string temp = DurableFile.NewTempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            string copy = MoveAside(temp, stem);
            FolderSync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return copy;
        }
        finally
        {
            DurableFile.TryDelete(temp); // gone already once moved
        }
    }

    /// <summary>
    /// Moves <paramref name="from"/> to <paramref name="stem"/>, or to <c>stem-1</c>, <c>stem-2</c>, … when that name is
    /// taken; returns where it went.
    /// </summary>
    public static string MoveAside(string from, string stem)
    {
        string to = stem;
        for (int n = 1; ; n++)
        {
            try
            {
                File.Move(from, to, overwrite: false);
                return to;
            }
            catch (IOException) when (n < 1000 && (File.Exists(to) || Directory.Exists(to)))
            {
                to = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
