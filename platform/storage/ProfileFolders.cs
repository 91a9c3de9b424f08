using System.Globalization;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Where each player's own files live in the data folder: player 1 in the data folder itself (so the files of a game
/// that knew one player are player 1's, with nothing moved), player N in <c>profiles/N/</c>, each with its own
/// <c>prefs.json</c> and <c>settings.json</c> and their locks. A player removed is kept in
/// <c>profiles/removed/N-&lt;UTC time&gt;/</c>; a player erased for good leaves nothing.
/// </summary>
public static class ProfileFolders
{
    public const string ProfilesFolderName = "profiles";
    public const string RemovedFolderName = "removed";

    // the files that are one player's in the data folder: the stores, their backups, locks and kept copies
    private static readonly string[] s_ownPrefixes = [FilePreferenceStore.FileName, FileSettingsStore.FileName, FilePreferenceStore.LockFileName, FileSettingsStore.LockFileName];

    // what moves when player 1 is removed: the stores and their backups (a lock is no one's data)
    private static readonly string[] s_kept = [FilePreferenceStore.FileName, FilePreferenceStore.BackupFileName, FileSettingsStore.FileName, FileSettingsStore.BackupFileName];

    /// <summary>The folder of player <paramref name="id"/> (1 on).</summary>
    public static string FolderOf(string dataFolder, int id)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1);
        return id == 1 ? Path.GetFullPath(dataFolder) : Path.Combine(Path.GetFullPath(dataFolder), ProfilesFolderName, id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>True when player <paramref name="id"/> has files of its own on disk (player N: its folder exists).</summary>
    public static bool HasFiles(string dataFolder, int id)
    {
        string folder = FolderOf(dataFolder, id);
        try
        {
            return id == 1 ? s_kept.Any(f => File.Exists(Path.Combine(folder, f))) : Directory.Exists(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves player <paramref name="id"/>'s files aside to a folder of their own under <c>profiles/removed/</c>, never
    /// over an older one, with <paramref name="note"/> written beside them (who they were, for the grown-up who brings
    /// them back by hand). Returns that folder; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when they could not be moved (then the player's files stay where they were
    /// or are all in the kept folder).
    /// </summary>
    /// <param name="alsoOwn">More files of a player's own (a record the game keeps beside the stores), moved with them.</param>
    public static string KeepAside(string dataFolder, int id, string noteFileName, ReadOnlySpan<byte> note, IReadOnlyList<string>? alsoOwn = null)
    {
        string removed = Path.Combine(Path.GetFullPath(dataFolder), ProfilesFolderName, RemovedFolderName);
        Directory.CreateDirectory(removed);
        string stem = Path.Combine(removed, string.Create(CultureInfo.InvariantCulture, $"{id}-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}"));
        string folder = FolderOf(dataFolder, id);
        string kept;
        if (id == 1)
        {
            kept = NewFolder(stem);
            foreach (string name in s_kept.Concat(alsoOwn ?? []))
            {
                string from = Path.Combine(folder, name);
                if (File.Exists(from))
                {
                    File.Move(from, Path.Combine(kept, name));
                }
            }
            FolderSync.Flush(folder);
        }
        else
        {
            Directory.CreateDirectory(folder);
            kept = FreeName(stem);
            Directory.Move(folder, kept);
            FolderSync.Flush(Path.GetDirectoryName(folder)!);
        }
        DurableFile.Write(Path.Combine(kept, noteFileName), note);
        FolderSync.Flush(removed);
        return kept;
    }

    /// <summary>A new empty folder at <paramref name="stem"/>, or <c>stem-1</c>, … when that name is taken.</summary>
    private static string NewFolder(string stem)
    {
        string to = FreeName(stem);
        Directory.CreateDirectory(to);
        return to;
    }

    /// <summary><paramref name="stem"/>, or <c>stem-1</c>, … : the first name nothing has yet.</summary>
    private static string FreeName(string stem)
    {
        string to = stem;
        for (int n = 1; Directory.Exists(to) || File.Exists(to); n++)
        {
            to = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return to;
    }

    /// <summary>
    /// Deletes player <paramref name="id"/>'s files for good: player N's folder with everything in it, player 1's stores,
    /// backups, locks and kept copies in the data folder (the files of the whole game, such as the list of players,
    /// stay). Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a file could not be deleted.
    /// </summary>
    /// <param name="alsoOwn">More files of a player's own (a record the game keeps beside the stores), deleted with their locks and kept copies.</param>
    public static void Erase(string dataFolder, int id, IReadOnlyList<string>? alsoOwn = null)
    {
        string folder = FolderOf(dataFolder, id);
        if (id != 1)
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
                FolderSync.Flush(Path.GetDirectoryName(folder)!);
            }
            return;
        }
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(file);
            if (s_ownPrefixes.Concat(alsoOwn ?? []).Any(p => name == p || name.StartsWith(p + ".", StringComparison.Ordinal)))
            {
                File.Delete(file);
            }
        }
        FolderSync.Flush(folder);
    }
}
