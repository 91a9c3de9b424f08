using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Hears when the window system says part of the window must be drawn again (an expose: another window laid over
/// ours and taken away, a restore, a workspace switch; with no compositor nobody else keeps those pixels). The game
/// draws only what changed, so without this a covered patch would stay burnt in. GLFW calls a refresh function for
/// it; the function that sets one is found as the button hook's is (<see cref="GlfwSymbols"/>). A function already
/// set is called on after ours. Linux only; where it cannot be hooked, nothing is.
/// All calls on the window's thread: GLFW calls back from within Raylib's reads of the devices.
/// </summary>
internal static unsafe class GlfwRefreshHook
{
    private static bool s_installed;
    private static bool s_exposed;
    private static delegate* unmanaged<nint, void> s_previous;

    /// <summary>Hooks the open window's refresh function; false when this library cannot be hooked. Call once the window is open.</summary>
    public static bool TryInstall()
    {
        if (s_installed)
        {
            return true;
        }
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0 || GlfwSymbols.Find("glfwSetWindowRefreshCallback") is not { } symbols)
        {
            return false;
        }
        var setCallback = (delegate* unmanaged<nint, nint, nint>)symbols[0];
        s_previous = (delegate* unmanaged<nint, void>)setCallback(window, (nint)(delegate* unmanaged<nint, void>)&OnRefresh);
        return s_installed = true;
    }

    /// <summary>Whether part of the window was exposed since the last call.</summary>
    public static bool TakeExposed()
    {
        bool exposed = s_exposed;
        s_exposed = false;
        return exposed;
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(nint window)
    {
        s_exposed = true;
        if (s_previous != null)
        {
            s_previous(window);
        }
    }
}
