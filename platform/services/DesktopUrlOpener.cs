using System.Diagnostics;

namespace ShadowMatch.Platform.Services;

/// <summary>
/// Opens http and https addresses with the desktop's opener (xdg-open, open, or the Windows shell), passing the
/// address as one argument and never through a shell. Returns at once; failures are one line on standard error.
/// <paramref name="opener"/> names another program to hand the address to (default: the desktop's).
/// </summary>
public sealed class DesktopUrlOpener(EngineDiagnostics diagnostics, string? opener = null) : IUrlOpener
{
    /// <summary>
    /// An absolute http or https address with a host, and no white space or control character anywhere (the parser
    /// would quietly trim or escape them, so the desktop would be handed something other than what was checked).
    /// </summary>
    public static bool IsWebAddress(string? address) =>
        address is not null
        && !address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    public void Open(string address)
    {
        if (!IsWebAddress(address))
        {
            diagnostics.Warn($"error: not opening \"{Printable(address)}\": only http and https addresses without spaces are opened");
            return;
        }
        ProcessStartInfo start;
        if (opener is null && OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open"))
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(address);
        }
        try
        {
            var process = Process.Start(start);
            if (process is not null && start.RedirectStandardOutput)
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
            diagnostics.Warn($"error: cannot open {address}: no program to open web pages ({start.FileName}) was found. Install a web browser (on Linux, also the package xdg-utils) and try again");
        }
    }

    /// <summary>The address as one safe line for the error stream: control characters escaped, long ones cut.</summary>
    private static string Printable(string? address)
    {
        if (address is null)
        {
            return "(null)";
        }
        var text = string.Concat(address.Take(200).Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return address.Length > 200 ? text + "..." : text;
    }
}
