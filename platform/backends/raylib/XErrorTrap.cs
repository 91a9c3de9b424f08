using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The X errors of the window, caught: Xlib's own handler prints the failed request and ends the program, so a
/// request the server refuses (a copy to a window that just shrank, a resize racing the driver) would end the game.
/// Ours only counts them; the backend answers each frame that had any with a whole-frame redraw. Nothing is chained
/// to the handler it replaces (that one exits). Installed once the window is open and kept: whoever sets another
/// handler later (the window library does for a moment around some of its calls) is replaced again at the next frame.
/// X11 only; elsewhere, or without libX11, nothing happens.
/// </summary>
internal static unsafe class XErrorTrap
{
    private static readonly delegate* unmanaged<nint, XErrorEvent*, int> s_handler = &OnError;
    private static bool s_unavailable = !OperatingSystem.IsLinux();
    private static int s_count;
    private static int s_last; // error code, request and minor request of the latest, packed

    /// <summary>Makes ours the handler of X errors (again, if another took its place); cheap, no request to the server.</summary>
    public static void Keep()
    {
        if (s_unavailable)
        {
            return;
        }
        try
        {
            XSetErrorHandler(s_handler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    /// <summary>
    /// Makes ours the handler for a moment, before the window opens (a probe whose refusal comes as an X error);
    /// returns the handler it replaced, for <see cref="GiveBack"/>.
    /// </summary>
    public static nint Borrow()
    {
        _ = Take(out _);
        return XSetErrorHandler(s_handler);
    }

    /// <summary>Waits until the server has answered every request so far, puts back the handler <see cref="Borrow"/> replaced, and returns how many X errors came meanwhile.</summary>
    public static int GiveBack(nint display, nint previous)
    {
        _ = XSync(display, 0);
        int errors = Take(out _);
        _ = XSetErrorHandler(previous);
        return errors;
    }

    /// <summary>How many X errors came since the last call, and what the latest one was.</summary>
    public static int Take(out string latest)
    {
        int count = Interlocked.Exchange(ref s_count, 0);
        int last = Volatile.Read(ref s_last);
        latest = count == 0 ? "" : $"error {last & 0xFF}, request {(last >> 8) & 0xFF}.{last >> 16}";
        return count;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        Volatile.Write(ref s_last, error->ErrorCode | (error->RequestCode << 8) | (error->MinorCode << 16));
        Interlocked.Increment(ref s_count);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);

    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);
}
