using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Mesa's GLX_MESA_copy_sub_buffer: copies one rectangle of the back buffer to the window and leaves the back
/// buffer as it is. With it a frame where a figure moved puts only the changed pixels on screen, instead of
/// swapping the whole window (which on a software renderer costs more than all the drawing). Only on X11 with Mesa;
/// elsewhere <see cref="TryCreate"/> returns null and the window swaps whole frames.
/// </summary>
internal sealed unsafe class GlxSubBufferCopy
{
    private const string Gl = "libGL.so.1";

    private readonly nint _display;
    private readonly nint _drawable;
    private nint _window; // the X window itself (the drawable is OpenGL's own id for it); 0 when unknown
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;
    private int _width = int.MaxValue, _height = int.MaxValue; // the window's size as last read from the server

    private GlxSubBufferCopy(nint display, nint drawable, nint window, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _window = window;
        _copy = copy;
    }

    /// <summary>For the window whose OpenGL context is current on this thread, if the driver offers it.</summary>
    public static GlxSubBufferCopy? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("SHADOW_MATCH_WHOLE_FRAMES") == "1")
        {
            return null;
        }
        try
        {
            nint display = glXGetCurrentDisplay();
            nint drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                return null;
            }
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }
            nint copy;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            {
                copy = glXGetProcAddressARB(name);
            }
            return copy == 0 ? null : new GlxSubBufferCopy(display, drawable, XWindow(), (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The X window of Raylib's window, from the window library (the size is asked of it); 0 where it cannot be found.</summary>
    private static nint XWindow()
    {
        nint handle = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (handle == 0 || GlfwSymbols.Find("glfwGetX11Window") is not { } symbols)
        {
            return 0;
        }
        return ((delegate* unmanaged<nint, nint>)symbols[0])(handle);
    }

    /// <summary>
    /// Reads the window's size from the X server now (it may have changed since the window library last said);
    /// true when it is still <paramref name="width"/> × <paramref name="height"/>. The copies that follow are clipped
    /// to the size read.
    /// </summary>
    public bool StillSized(int width, int height)
    {
        if (_window == 0 || XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0)
        {
            _window = 0; // refused once, never asked again (each refusal would cost a whole frame)
            (_width, _height) = (width, height); // the size known is all there is
            return true;
        }
        (_width, _height) = ((int)w, (int)h);
        return _width == width && _height == height;
    }

    /// <summary>
    /// Puts a rectangle of the back buffer on screen; x and y from the top-left corner of a frame
    /// <paramref name="frameHeight"/> pixels high, in pixels; only what lies inside the window as last read.
    /// </summary>
    public void Copy(int x, int y, int width, int height, int frameHeight)
    {
        if (SubBufferRect.TryClip(x, y, width, height, frameHeight, _width, _height, out var r))
        {
            _copy(_display, _drawable, r.X, r.Y, r.Width, r.Height);
        }
    }

    [DllImport(Gl)]
    private static extern nint glXGetCurrentDisplay();

    [DllImport(Gl)]
    private static extern nint glXGetCurrentDrawable();

    [DllImport(Gl)]
    private static extern nint glXQueryExtensionsString(nint display, int screen);

    [DllImport(Gl)]
    private static extern nint glXGetProcAddressARB(byte* name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
}
