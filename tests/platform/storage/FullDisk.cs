using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// A small RAM file system mounted on a fresh folder, which can be filled to the last byte and emptied again: the
/// disk-full case for real. Needs root's right to mount; the calling test is skipped with the reason where that is
/// missing.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private readonly string _filler;

    private FullDisk(string path)
    {
        Path = path;
        _filler = System.IO.Path.Combine(path, "filler");
    }

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    /// <summary>Mounts a 256 KiB file system on <paramref name="path"/>, which must be an empty folder.</summary>
    public static FullDisk Mount(string path)
    {
        if (OperatingSystem.IsWindows() || !Environment.IsPrivilegedProcess)
        {
            Assert.Skip("a full disk is a small tmpfs, and only root may mount one");
        }

        if (Mounts.Mount("-t", "tmpfs", "-o", "size=256k", "tmpfs", path) is { } problem)
        {
            Assert.Skip($"a small tmpfs cannot be mounted here ({problem})");
        }

        return new FullDisk(path);
    }

    /// <summary>Takes up every byte that is left.</summary>
    public void Fill()
    {
        // shared, so that emptying it never finds it locked by a copy of this handle
        using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    /// <summary>Gives the space taken by <see cref="Fill"/> back, at once.</summary>
    /// <remarks>
    /// Emptied before it is deleted: a process another test starts meanwhile holds a copy of every open file for
    /// the moment between its fork and its exec, and a deleted file's space only comes back once the last copy is
    /// closed, while emptying it gives the space back whoever still has it open.
    /// </remarks>
    public void Free()
    {
        using (var stream = new FileStream(_filler, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0))
        {
            stream.SetLength(0);
        }

        File.Delete(_filler);
    }

    public void Dispose() => Mounts.Unmount(Path);
}
