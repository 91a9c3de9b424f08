using System.Runtime.InteropServices;
using SDL;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Which of SDL's renderers draws the window: the one SDL picks (the graphics card's OpenGL, OpenGL ES or Vulkan),
/// except where that OpenGL is itself drawn in software by Mesa (llvmpipe, softpipe: a machine without a working
/// graphics driver). There SDL's own software renderer is far cheaper, because it sends the window picture to the X
/// server as it is, where the OpenGL one pushes every frame through a software shader pipeline: measured here, a
/// drag costs 7 % of a core against 67 %, the celebrations a sixth. <c>SDL_RENDER_DRIVER</c>, SDL's own variable,
/// still decides when it is set.
/// </summary>
internal static unsafe class SdlRendererChoice
{
    private const int GlRenderer = 0x1F01; // GL_RENDERER

    /// <summary>Names in GL_RENDERER of Mesa's OpenGL drawn on the processor.</summary>
    private static readonly string[] s_softwareOpenGl = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>The renderer for <paramref name="window"/>, or null when none can be made (SDL_GetError says why).</summary>
    public static SDL_Renderer* Create(SDL_Window* window)
    {
        var renderer = SDL3.SDL_CreateRenderer(window, (byte*)null);
        if (renderer is not null && Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER") is null && OpenGlInSoftware(renderer))
        {
            SDL3.SDL_DestroyRenderer(renderer);
            renderer = SDL3.SDL_CreateRenderer(window, "software");
            if (renderer is null)
            {
                renderer = SDL3.SDL_CreateRenderer(window, (byte*)null); // as SDL would have it, then
            }
        }
        return renderer is not null ? renderer : SDL3.SDL_CreateRenderer(window, "software");
    }

    /// <summary>True when <paramref name="renderer"/> draws through an OpenGL that Mesa draws on the processor.</summary>
    private static bool OpenGlInSoftware(SDL_Renderer* renderer)
    {
        var name = SDL3.SDL_GetRendererName(renderer);
        if (name is not ("opengl" or "opengles2") || SDL3.SDL_GL_GetCurrentContext() is null)
        {
            return false;
        }
        var getString = (delegate* unmanaged<int, nint>)SDL3.SDL_GL_GetProcAddress("glGetString");
        if (getString is null)
        {
            return false;
        }
        var drawnBy = Marshal.PtrToStringUTF8(getString(GlRenderer)) ?? "";
        return s_softwareOpenGl.Any(s => drawnBy.Contains(s, StringComparison.OrdinalIgnoreCase));
    }
}
