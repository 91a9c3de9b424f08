using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Flushes a folder's entries to disk so a rename inside it survives a power cut. .NET cannot open a
/// directory, so the handle comes from libc's open(2). Windows commits renames without this.
/// </summary>
internal static partial class FolderSync
{
    // O_DIRECTORY differs between kernels; 0 (plain O_RDONLY) also opens a directory, only without the check
    private static readonly int OpenFlags =
        OperatingSystem.IsLinux() ? RuntimeInformation.OSArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000
        : OperatingSystem.IsMacOS() ? 0x100000
        : 0;

    /// <summary>Best effort: a file system that cannot flush a directory has nothing more to offer.</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int fd = Open(folder, OpenFlags);
        if (fd < 0)
        {
            return;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            RandomAccess.FlushToDisk(handle);
        }
        catch (IOException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
