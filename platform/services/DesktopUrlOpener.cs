using System.Diagnostics;
using ShadowMatch.Platform.Runtime;

namespace ShadowMatch.Platform.Services;

/// <summary>
/// Opens http and https addresses with the desktop's opener (xdg-open, open, or the Windows shell), passing the
/// address as one argument and never through a shell. Returns at once; failures are one line on standard error.
/// </summary>
public sealed class DesktopUrlOpener(EngineDiagnostics diagnostics) : IUrlOpener
{
    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host)
        && !address.Any(char.IsControl);

    public void Open(string address)
    {
        if (!IsWebAddress(address))
        {
            diagnostics.Warn($"error: not opening \"{address}\": only http and https addresses are opened");
            return;
        }
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
        }
        try
        {
            var process = Process.Start(start);
            if (process is not null && !OperatingSystem.IsWindows())
            {
                // drain and reap in the background; the frame never waits for the browser
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => process.Dispose();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            diagnostics.Warn($"error: cannot open {address}: no desktop opener ({start.FileName}) is available");
        }
    }
}
