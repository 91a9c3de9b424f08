using System.Numerics;
using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The Raylib functions read on every frame, also one that draws nothing: the window's close request, size and
/// focus, the queues of keys and characters, the touch points and the mouse. Each only reads a field of Raylib's
/// state (no call into the window system, no lock, no call back), so once the window is open they are bound to the
/// loaded library as plain function pointers and called with no transition of the runtime around them: a call
/// each, where an import costs a lookup of its entry and two transitions. Until then, and where the library cannot
/// be bound so (a library that is not the one the window opened in), Raylib-cs's imports are used.
/// </summary>
internal static unsafe class RaylibReads
{
    private static bool s_bound;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<byte> s_shouldClose;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<int> s_screenWidth;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<int> s_screenHeight;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<byte> s_focused;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<int> s_keyPressed;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<int> s_charPressed;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<int> s_touchCount;
    private static delegate* unmanaged[Cdecl, SuppressGCTransition]<Vector2> s_mouse;

    /// <summary>Whether the reads go straight to the library (after <see cref="Bind"/>).</summary>
    public static bool Bound => s_bound;

    /// <summary>Binds the reads to the library the open window lives in; nothing changes where it cannot.</summary>
    public static void Bind()
    {
        if (s_bound)
        {
            return;
        }
        if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out nint library))
        {
            return;
        }
        bool kept = false;
        try
        {
            if (!Export(library, "IsWindowReady", out nint ready)
                || !Export(library, "WindowShouldClose", out nint shouldClose)
                || !Export(library, "GetScreenWidth", out nint width)
                || !Export(library, "GetScreenHeight", out nint height)
                || !Export(library, "IsWindowFocused", out nint focused)
                || !Export(library, "GetKeyPressed", out nint key)
                || !Export(library, "GetCharPressed", out nint character)
                || !Export(library, "GetTouchPointCount", out nint touches)
                || !Export(library, "GetMousePosition", out nint mouse))
            {
                return;
            }
            // the library found is the one whose window is open (not another copy of it): its window is ready
            if (((delegate* unmanaged[Cdecl, SuppressGCTransition]<byte>)ready)() == 0)
            {
                return;
            }
            s_shouldClose = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte>)shouldClose;
            s_screenWidth = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int>)width;
            s_screenHeight = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int>)height;
            s_focused = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte>)focused;
            s_keyPressed = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int>)key;
            s_charPressed = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int>)character;
            s_touchCount = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int>)touches;
            s_mouse = (delegate* unmanaged[Cdecl, SuppressGCTransition]<Vector2>)mouse;
            s_bound = kept = true; // the count this load added keeps the library loaded for the pointers
        }
        finally
        {
            if (!kept)
            {
                NativeLibrary.Free(library);
            }
        }
    }

    private static bool Export(nint library, string name, out nint address) =>
        NativeLibrary.TryGetExport(library, name, out address) && address != 0;

    public static bool WindowShouldClose() => s_bound ? s_shouldClose() != 0 : Raylib_cs.Raylib.WindowShouldClose();

    public static int GetScreenWidth() => s_bound ? s_screenWidth() : Raylib_cs.Raylib.GetScreenWidth();

    public static int GetScreenHeight() => s_bound ? s_screenHeight() : Raylib_cs.Raylib.GetScreenHeight();

    public static bool IsWindowFocused() => s_bound ? s_focused() != 0 : Raylib_cs.Raylib.IsWindowFocused();

    public static int GetKeyPressed() => s_bound ? s_keyPressed() : Raylib_cs.Raylib.GetKeyPressed();

    public static int GetCharPressed() => s_bound ? s_charPressed() : Raylib_cs.Raylib.GetCharPressed();

    public static int GetTouchPointCount() => s_bound ? s_touchCount() : Raylib_cs.Raylib.GetTouchPointCount();

    public static Vector2 GetMousePosition() => s_bound ? s_mouse() : Raylib_cs.Raylib.GetMousePosition();
}
