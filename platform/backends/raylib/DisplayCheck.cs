namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>Whether a desktop to open a window on exists, asked before any native call (which would fail noisily).</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run -a, or set DISPLAY";

    /// <summary>Null when a window can be tried, else one line saying what to do.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null; // Windows and macOS always have a desktop session for a windowed program
        }
        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? NoDisplayMessage
            : null;
    }
}
