namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The exclusive <c>prefs.lock</c> that a write holds while it re-reads, merges and replaces the file. Opened with
/// <see cref="FileShare.None"/>: an exclusive flock on Unix, a sharing lock on Windows; the system drops it when the
/// holder dies.
/// </summary>
internal static class PreferenceLock
{
    // what the system answers when another open file holds the flock (Linux, then macOS and the BSDs)
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    // ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION
    private const int SharingViolation = 32;
    private const int LockViolation = 33;

    /// <summary>
    /// The lock, or null when another process (or another store in this one) still holds it after
    /// <paramref name="patience"/>. Any other trouble (a read-only folder, no permission, no folder) throws at once.
    /// </summary>
    public static FileStream? TryTake(string path, TimeSpan patience)
    {
        long start = Environment.TickCount64;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                // a copy of the game that is writing lets go within a millisecond or two
                if (Environment.TickCount64 - start >= (long)patience.TotalMilliseconds)
                {
                    return null;
                }

                Thread.Sleep(1);
            }
        }
    }

    /// <summary>True when <paramref name="e"/> says only that someone else holds the lock right now.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException))
        {
            return false; // file not found, path too long and the like are never about the lock being held
        }

        if (OperatingSystem.IsWindows())
        {
            return (e.HResult & 0xFFFF) is SharingViolation or LockViolation;
        }

        // on Unix the runtime puts the system's error number in HResult
        return e.HResult == (OperatingSystem.IsLinux() ? WouldBlockLinux : WouldBlockBsd);
    }
}
