using Xunit;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>
/// Makes a real folder read-only in place, and writable again. For a normal user its mode loses the write bits. Root
/// writes whatever the mode says, so there the folder gets a read-only bind mount of itself (the system answers
/// "read-only file system"); where root may not mount, the calling test is skipped with the reason.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _mounted;
    private bool _readOnly = true;

    private ReadOnlyFolder(string path, UnixFileMode mode, bool mounted)
    {
        _path = path;
        _mode = mode;
        _mounted = mounted;
    }

    /// <summary>Makes <paramref name="path"/> read-only until <see cref="MakeWritable"/> or dispose.</summary>
    public static ReadOnlyFolder Make(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("a read-only folder is made with Unix modes or a bind mount");
        }

        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
            return new ReadOnlyFolder(path, mode, mounted: false);
        }

        if (Mounts.Mount("--bind", path, path) is { } bindProblem)
        {
            Assert.Skip($"running as root, where a folder's mode does not stop writes, and a read-only bind mount is not allowed here ({bindProblem})");
        }

        if (Mounts.Mount("-o", "remount,ro,bind", path) is { } roProblem)
        {
            Mounts.Unmount(path);
            Assert.Skip($"running as root, where a folder's mode does not stop writes, and a bind mount cannot be made read-only here ({roProblem})");
        }

        return new ReadOnlyFolder(path, default, mounted: true);
    }

    public void MakeWritable()
    {
        if (!_readOnly)
        {
            return;
        }

        _readOnly = false;
        if (_mounted)
        {
            Assert.Null(Mounts.Unmount(_path));
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_path, _mode);
        }
    }

    public void Dispose() => MakeWritable();
}
