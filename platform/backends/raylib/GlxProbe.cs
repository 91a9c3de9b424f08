using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Whether the X server and its OpenGL driver can make the context the window library asks for (OpenGL 3.3, core
/// profile), tried with a throwaway context before the window library tries: where the driver offers less (older
/// graphics offer 2.1, a Raspberry Pi 3.1) the window library goes on without a context and crashes. The driver's
/// refusal comes as an X error, which Xlib's own handler would answer by ending the program: while the probe runs,
/// <see cref="XErrorTrap"/> only counts it. Every call goes through function pointers looked up in libGL, so a
/// system without it (or with an odd one) is an answer, not an exception.
/// </summary>
internal static unsafe class GlxProbe
{
    private const int GlxDrawableType = 0x8010, GlxWindowBit = 0x1, GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;

    /// <summary>The OpenGL version the window library asks for.</summary>
    public const int Major = 3, Minor = 3;

    /// <summary>True when a 3.3 core context can be made on the default screen of <paramref name="display"/> (an open Xlib connection).</summary>
    public static bool CanMakeContext(nint display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", typeof(GlxProbe).Assembly, null, out nint gl))
        {
            return false; // no OpenGL at all
        }
        // libGL stays loaded: the window library loads the same one next
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out nint chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProcAddress)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out nint destroyContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint queryExtensions))
        {
            return false;
        }
        int screen = XDefaultScreen(display);
        // a context with a version needs GLX_ARB_create_context; without it a driver makes only old contexts
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_ARB_create_context_profile"))
        {
            return false;
        }
        nint createContext;
        fixed (byte* name = "glXCreateContextAttribsARB"u8)
        {
            createContext = ((delegate* unmanaged<byte*, nint>)getProcAddress)(name);
        }
        if (createContext == 0)
        {
            return false;
        }
        int* configAttributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint* configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(display, screen, configAttributes, &count);
        if (configs is null || count == 0)
        {
            if (configs is not null)
            {
                _ = XFree(configs);
            }
            return false;
        }
        int* contextAttributes = stackalloc int[] { GlxContextMajorVersion, Major, GlxContextMinorVersion, Minor, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
        nint previous = XErrorTrap.Borrow();
        nint context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createContext)(display, configs[0], 0, 1, contextAttributes);
        int refused = XErrorTrap.GiveBack(display, previous);
        _ = XFree(configs);
        if (context != 0)
        {
            ((delegate* unmanaged<nint, nint, void>)destroyContext)(display, context);
        }
        return context != 0 && refused == 0;
    }

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(void* data);
}
