using System.Runtime.InteropServices;
using Raylib_cs;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The resizable desktop window: opening it (or saying why it cannot open), its size as a letterboxed canvas view,
/// focus, full screen, the mouse cursor, damage to its picture (an expose, an X error), closing it.
/// </summary>
internal sealed class WindowHost
{
    private bool _focused = true;
    private bool? _handCursor;
    private EngineDiagnostics? _diagnostics;

    private WindowHost()
    {
    }

    /// <summary>Where the canvas sits in the window, as of the last <see cref="SizeChanged"/>.</summary>
    public CanvasView View { get; private set; }

    public bool ShouldClose => RaylibReads.WindowShouldClose();

    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    /// <summary>The window library is found where the game's code would load it from (beside the program, or by the build's dependency list).</summary>
    public static bool LibraryShipped => s_shipped.Value;

    private static readonly Lazy<bool> s_shipped = new(() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _)); // kept loaded: the window uses it next

    /// <summary>Throws <see cref="BackendUnavailableException"/> when there is no display, the window library is missing, or the screen's OpenGL is older than 3.3.</summary>
    public static void CheckCanOpen()
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            throw new BackendUnavailableException(problem);
        }
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None); // Raylib's own log would go to standard output
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            DisplayCheck.LetGo();
            throw new BackendUnavailableException(WindowLibraryMissing(e));
        }
        if (!OpenGlCheck.Usable())
        {
            DisplayCheck.LetGo();
            throw new BackendUnavailableException(DisplayCheck.OpenGlTooOld(ScreenName));
        }
    }

    /// <summary>Opens the window; throws <see cref="BackendUnavailableException"/> when it cannot open.</summary>
    public static WindowHost Open(WindowSettings settings)
    {
        try
        {
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib_cs.Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new BackendUnavailableException(WindowLibraryMissing(e));
        }
        finally
        {
            DisplayCheck.LetGo(); // the window library has its own connection now (or has given up)
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new BackendUnavailableException(DisplayCheck.OpenGlTooOld(ScreenName));
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        RaylibReads.Bind(); // the window's state and the devices are read every frame: straight from the library
        return new WindowHost();
    }

    /// <summary>The screen the window opens on, as the desktop names it.</summary>
    private static string ScreenName => Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";

    /// <summary>The window library, or a system library it needs, is not there.</summary>
    private static string WindowLibraryMissing(Exception e) =>
        $"the game's window library could not be loaded ({e.Message}). Unpack the game again from its download; on Linux, also install the system libraries its guide lists.";

    /// <summary>Lets the window system deliver its events (input, resize, close, focus).</summary>
    public void PollEvents() => Raylib_cs.Raylib.PollInputEvents();

    /// <summary>Reads the window size; true when it differs from <see cref="View"/>, which then has the new size.</summary>
    public bool SizeChanged()
    {
        int w = RaylibReads.GetScreenWidth(), h = RaylibReads.GetScreenHeight();
        if (w == View.WindowWidth && h == View.WindowHeight)
        {
            return false;
        }
        View = new CanvasView(w, h);
        return true;
    }

    /// <summary>True when the window gained or lost the focus since the last call.</summary>
    public bool FocusChanged()
    {
        bool focused = RaylibReads.IsWindowFocused();
        if (focused == _focused)
        {
            return false;
        }
        _focused = focused;
        return true;
    }

    /// <summary>
    /// From now on (the window is open) no X error ends the game, and exposes are heard; both come back through
    /// <see cref="Damaged"/>.
    /// </summary>
    public void WatchDamage(EngineDiagnostics diagnostics)
    {
        _diagnostics = diagnostics;
        XErrorTrap.Keep();
        GlfwRefreshHook.TryInstall();
    }

    /// <summary>
    /// True when the picture on screen may no longer be the one drawn: part of the window was exposed, or the X server
    /// refused requests since the last call (<paramref name="refused"/>; traced with the latest refusal).
    /// </summary>
    public bool Damaged(out bool refused)
    {
        XErrorTrap.Keep(); // again: a library may have set a handler of its own meanwhile
        int errors = XErrorTrap.Take(out string latest);
        refused = errors > 0;
        if (refused)
        {
            _diagnostics?.Trace($"window: X requests {errors} refused ({latest}); the frame is drawn again whole");
        }
        return GlfwRefreshHook.TakeExposed() | refused;
    }

    /// <summary>Full screen (borderless) or back; the new size is picked up by the next <see cref="SizeChanged"/>.</summary>
    public void ToggleFullscreen() => Raylib_cs.Raylib.ToggleBorderlessWindowed();

    /// <summary>The window fills the screen (borderless).</summary>
    public bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The cursor is already the pointing hand (<paramref name="hand"/>) or the arrow (not).</summary>
    public bool CursorShows(bool hand) => _handCursor == hand;

    /// <summary>The pointing hand over something that reacts to a press, else the arrow.</summary>
    public void ShowCursor(bool hand)
    {
        if (_handCursor != hand)
        {
            _handCursor = hand;
            Raylib_cs.Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }

    public void Close() => Raylib_cs.Raylib.CloseWindow();
}
