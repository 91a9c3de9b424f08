using System.Diagnostics;

namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>mount and umount, for tests that need a real read-only or full file system.</summary>
internal static class Mounts
{
    /// <summary>Runs <c>mount args</c>; null when it worked, else what it said.</summary>
    public static string? Mount(params string[] args) => Run("mount", args);

    /// <summary>Runs <c>umount path</c>; null when it worked, else what it said.</summary>
    public static string? Unmount(string path) => Run("umount", path);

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
