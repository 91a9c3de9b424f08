namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Whether the window library will get its OpenGL 3.3 context, asked just before it opens the window: where the
/// context cannot be made (older graphics offer OpenGL 2.1), Raylib does not stop but crashes on the window it
/// failed to make. The question goes to the driver on the window library's own X connection (GLFW started early,
/// which Raylib then finds started), so the driver's start-up on that connection is paid once, for the probe and the
/// window together; where GLFW's functions cannot be found, on the connection <see cref="DisplayCheck"/> keeps,
/// which costs the driver's start-up a second time.
/// </summary>
internal static unsafe class OpenGlCheck
{
    /// <summary>False when the screen's OpenGL cannot make a 3.3 core context; true when it can, or when it cannot be asked.</summary>
    public static bool Usable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true; // Windows and macOS drivers make 3.3 contexts, and the window library only speaks GLX on Linux
        }
        if (GlfwSymbols.Find("glfwInit", "glfwGetX11Display", "glfwTerminate") is { } glfw)
        {
            if (((delegate* unmanaged<int>)glfw[0])() == 0)
            {
                return true; // GLFW cannot start: Raylib's InitWindow finds so and says so itself
            }
            nint display = ((delegate* unmanaged<nint>)glfw[1])();
            if (display == 0)
            {
                return true;
            }
            if (GlxProbe.CanMakeContext(display))
            {
                return true;
            }
            ((delegate* unmanaged<void>)glfw[2])(); // the other window library gets the screen to itself
            return false;
        }
        return DisplayCheck.Connection == 0 || GlxProbe.CanMakeContext(DisplayCheck.Connection);
    }
}
