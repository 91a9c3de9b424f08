using System.Numerics;
using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Hears every mouse button press and release the window system delivers, in order, however short the press:
/// Raylib only keeps each button's latest state, so a press and release inside one read of the devices (a scripted
/// click, a touchpad's tap) leave no trace there. GLFW, which Raylib is built on, calls a function for each of them;
/// Raylib does not export GLFW, so the function that sets it is found in the library file's own symbol table
/// (<see cref="GlfwSymbols"/>). Ours queues the button and action, then calls Raylib's, so Raylib's own state stays
/// as it was. Linux only; where anything needed is missing (another system, a stripped library) nothing is hooked.
/// All calls on the window's thread: GLFW calls back from within Raylib's reads of the devices.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const int Capacity = 64; // presses and releases between two reads; a read drains them all

    private static readonly (int Button, bool Pressed, Vector2 At)[] s_queue = new (int, bool, Vector2)[Capacity];
    private static int s_first;
    private static int s_count;
    private static bool s_overflowed;
    private static bool s_installed;
    private static delegate* unmanaged<nint, int, int, int, void> s_raylibCallback;

    /// <summary>
    /// Hooks the open window's button function; false (and nothing changed) when this library cannot be hooked.
    /// Call once the window is open.
    /// </summary>
    public static bool TryInstall()
    {
        if (s_installed)
        {
            return true;
        }
        if (GlfwSymbols.Find("glfwSetMouseButtonCallback", "MouseButtonCallback") is not { } symbols)
        {
            return false;
        }
        var setCallback = (delegate* unmanaged<nint, nint, nint>)symbols[0];
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            return false;
        }
        nint previous = setCallback(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        if (previous != symbols[1])
        {
            setCallback(window, previous); // someone else's function: leave it as it was
            return false;
        }
        s_raylibCallback = (delegate* unmanaged<nint, int, int, int, void>)previous;
        return s_installed = true;
    }

    /// <summary>The next press or release heard, oldest first, with the pointer where it was then (window pixels).</summary>
    public static bool TryTake(out int button, out bool pressed, out Vector2 at)
    {
        if (s_count == 0)
        {
            (button, pressed, at) = (0, false, default);
            return false;
        }
        (button, pressed, at) = s_queue[s_first];
        s_first = (s_first + 1) % Capacity;
        s_count--;
        return true;
    }

    /// <summary>More arrived than the queue holds since the last call (the oldest were kept, the rest lost).</summary>
    public static bool TakeOverflow()
    {
        bool overflowed = s_overflowed;
        s_overflowed = false;
        return overflowed;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_count < Capacity)
        {
            // the window system's events come in order, so the pointer the window library last heard of is where this
            // press or release was made, even when the pointer moved on before the frame reads it
            var at = Raylib_cs.Raylib.GetMousePosition();
            s_queue[(s_first + s_count) % Capacity] = (button, action != 0, at); // GLFW_RELEASE is 0, GLFW_PRESS 1
            s_count++;
        }
        else
        {
            s_overflowed = true;
        }
        s_raylibCallback(window, button, action, mods);
    }
}
