using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Whether a desktop to open a window on exists, asked before any call into the window library: on Linux that
/// library speaks only X11, and when it finds no X server, or one without OpenGL (GLX), it goes on regardless and
/// crashes in its first OpenGL call (an OpenGL older than 3.3 is <see cref="OpenGlCheck"/>'s question). The
/// connection it asks on stays open until the window library has connected (<see cref="LetGo"/>): an X server
/// whose last client leaves starts over, and while it does it turns new connections away, so the window library,
/// connecting a moment later, would find no screen at all (Xvfb and a bare X server started for the game alone do
/// this).
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>The last words of a no-display line, for a developer on a machine without a screen.</summary>
    public const string DeveloperNote = "(For developers: xvfb-run -a starts it on a screen of its own that nobody sees.)";

    /// <summary>No desktop at all: started from a text console, over ssh, or by a service.</summary>
    public const string NoDisplayMessage =
        "there is no screen to show the game on. Start the game from the desktop: from its menu, or from a terminal window on the desktop. " + DeveloperNote;

    /// <summary>A Wayland desktop that offers no X11 (XWayland), which the window library needs.</summary>
    public const string WaylandOnlyMessage =
        "this Wayland desktop does not offer XWayland, which the game needs to open its window. Turn XWayland on in the desktop's settings (or log in to a desktop session that has it) and start the game again.";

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
            // XWayland sets DISPLAY: a Wayland session without it has WAYLAND_DISPLAY alone
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
        }
        return XServer(display) switch
        {
            Answer.None => $"the screen named by DISPLAY={display} does not answer (it is not running, or it does not let this user in). Start the game from the desktop, as the person logged in there: from its menu, or from a terminal window on the desktop. {DeveloperNote}",
            Answer.NoOpenGl => $"the screen named by DISPLAY={display} cannot show OpenGL graphics (its X server has no GLX), which the game needs. Start the game on the computer's own desktop rather than a remote or virtual screen; if it is the computer's own, install or update its graphics driver (on Debian or Ubuntu: sudo apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri) and start the game again.",
            _ => null,
        };
    }

    /// <summary>The screen's OpenGL is older than the 3.3 the window library needs (older graphics offer 2.1).</summary>
    public static string OpenGlTooOld(string display) =>
        $"the window could not open on the screen \"{display}\": the game needs OpenGL 3.3 graphics, which this computer's graphics driver does not offer. Install or update the graphics driver (on Debian or Ubuntu: sudo apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri) and start the game again.";

    private static nint s_library;
    private static nint s_connection;

    /// <summary>The connection <see cref="Problem"/> found usable and keeps open until <see cref="LetGo"/>, else 0.</summary>
    internal static nint Connection => s_connection;

    /// <summary>Closes the connection <see cref="Problem"/> kept open; call once the window library has connected.</summary>
    public static void LetGo()
    {
        if (s_connection != 0)
        {
            _ = XCloseDisplay(s_connection);
            s_connection = 0;
        }
        if (s_library != 0)
        {
            NativeLibrary.Free(s_library);
            s_library = 0;
        }
    }

    private enum Answer
    {
        Usable,
        None,
        NoOpenGl,
    }

    /// <summary>
    /// Connects to the X server the way the window library will and asks it for OpenGL (without GLX the window library
    /// crashes rather than say so). A usable connection is kept until <see cref="LetGo"/>.
    /// </summary>
    private static Answer XServer(string display)
    {
        LetGo(); // asked again: the earlier answer's connection first
        if (!NativeLibrary.TryLoad("libX11.so.6", typeof(DisplayCheck).Assembly, null, out s_library))
        {
            return Answer.Usable; // cannot ask; the window library says what it finds
        }
        s_connection = XOpenDisplay(display);
        if (s_connection == 0)
        {
            LetGo();
            return Answer.None;
        }
        if (XQueryExtension(s_connection, "GLX", out _, out _, out _) == 0)
        {
            LetGo();
            return Answer.NoOpenGl;
        }
        return Answer.Usable;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
