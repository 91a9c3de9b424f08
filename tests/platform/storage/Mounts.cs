using System.Diagnostics;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>mount and umount, for tests that need a real read-only or full file system.</summary>
internal static class Mounts
{
    /// <summary>Runs <c>mount args</c>; null when it worked, else what it said.</summary>
    public static string? Mount(params string[] args) => Run("mount", args);

    /// <summary>
    /// Takes the mount at <paramref name="path"/> away. A process another test starts at that moment holds, until it
    /// runs its program, a copy of every open file, some of them in the mount: the mount is then busy for an instant,
    /// so a busy one is tried again for a while before it is detached lazily (gone for every new open at once). Null
    /// when it worked, else what it said.
    /// </summary>
    public static string? Unmount(string path)
    {
        string? problem = Run("umount", path);
        for (int i = 0; problem is not null && problem.Contains("busy", StringComparison.OrdinalIgnoreCase) && i < 40; i++)
        {
            Thread.Sleep(50);
            problem = Run("umount", path);
        }
        return problem is not null && problem.Contains("busy", StringComparison.OrdinalIgnoreCase) ? Run("umount", "-l", path) : problem;
    }

    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            string said = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program}: {said.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{program}: {e.Message}";
        }
    }
}
