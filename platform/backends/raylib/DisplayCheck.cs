using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Whether a desktop to open a window on exists, asked before any call into the window library: on Linux that
/// library speaks only X11, and when it finds no X server it goes on regardless and crashes in its first OpenGL call.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run -a, or set DISPLAY";

    /// <summary>Null when a window can be tried, else one line saying what to do.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null; // Windows and macOS always have a desktop session for a windowed program
        }
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // a Wayland session without XWayland has no DISPLAY either
            return NoDisplayMessage;
        }
        return XServerAnswers(display)
            ? null
            : $"no display: the X server of DISPLAY={display} does not answer (not running, or it refuses this user); run under xvfb-run -a, or set DISPLAY to a running one";
    }

    /// <summary>Connects to the X server the way the window library will, and lets go at once.</summary>
    private static bool XServerAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", typeof(DisplayCheck).Assembly, null, out nint library))
        {
            return true; // cannot ask; the window library says what it finds
        }
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
            {
                return false;
            }
            _ = XCloseDisplay(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
