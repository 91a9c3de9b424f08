using System.Runtime.InteropServices;
using ShadowMatch.Platform.Backends.Raylib;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Backends;

/// <summary>Our X error handler against a real X server: a refused request is counted, and nothing ends.</summary>
public sealed class XErrorTrapTests
{
    private const int BadDrawable = 9, GetGeometryRequest = 14;

    [Fact]
    public void ARefusedRequestIsCountedAndTheProgramGoesOn()
    {
        if (VirtualDisplay.MissingTools() is { } reason)
        {
            Assert.Skip(reason);
        }
        using var server = VirtualDisplay.Start(640, 360);
        nint display = XOpenDisplay(server.Name);
        Assert.NotEqual(0, display);
        try
        {
            XErrorTrap.Keep();
            // ours is set, or the refused request below would end this process (and leave its X server behind)
            nint set = XSetErrorHandler(0);
            nint xlibs = XSetErrorHandler(0);
            XErrorTrap.Keep();
            Assert.NotEqual(xlibs, set);
            XErrorTrap.Take(out _); // whatever came before

            // no drawable has this id: Xlib's own handler would print the request and end this process
            int status = XGetGeometry(display, 0x3FFFFF, out _, out _, out _, out _, out _, out _, out _);
            XSync(display, 0);

            Assert.Equal(0, status);
            Assert.Equal(1, XErrorTrap.Take(out string latest));
            Assert.Equal($"error {BadDrawable}, request {GetGeometryRequest}.0", latest);
            Assert.Equal(0, XErrorTrap.Take(out _));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    /// <summary>Sets the handler (0: Xlib's own) and returns the one it replaces.</summary>
    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(nint display, nint drawable, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
}
