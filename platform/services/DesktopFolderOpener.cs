using System.Diagnostics;

namespace ShadowMatch.Platform.Services;

/// <summary>
/// Opens one folder in the desktop's file manager (xdg-open, open, or explorer on Windows), passing its full path as
/// one argument and never through a shell. The folder is made first when it is missing. Returns at once; a failure
/// is one line on standard error. <paramref name="opener"/> names another program to hand the folder to.
/// </summary>
public sealed class DesktopFolderOpener(EngineDiagnostics diagnostics, string? opener = null) : IFolderOpener
{
    public bool Open(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Path.IsPathFullyQualified(folder) || folder.Any(char.IsControl))
        {
            diagnostics.Warn("error: not opening a folder that is not a full path");
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            diagnostics.Warn($"error: cannot make the folder {folder}: {e.Message}");
            return false;
        }

        string program = opener ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(folder);
        try
        {
            var process = Process.Start(start);
            if (process is not null)
            {
                // drain and reap in the background; the frame never waits for the file manager
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => process.Dispose();
            }
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            diagnostics.Warn($"error: cannot open the folder {folder}: no program to show folders ({program}) was found. Open it in the file manager by hand (on Linux, the package xdg-utils provides xdg-open)");
            return false;
        }
    }
}
