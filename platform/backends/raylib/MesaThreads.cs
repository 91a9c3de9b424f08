using System.Runtime.InteropServices;
using System.Text;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Mesa's software OpenGL (llvmpipe) starts one drawing thread per core. This window redraws only the small areas
/// that changed, and for those most of the threads just wake, wait for each other and sleep again: measured on
/// 15 cores, two threads drag a figure for about 16 % of a core against 27 % with all of them, and still share
/// a whole redraw. Sets LP_NUM_THREADS before the driver loads, unless the user has set it.
/// </summary>
internal static unsafe class MesaThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const string Threads = "2";

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null
            || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            return;
        }
        // the driver reads the C library's environment, which Environment.SetEnvironmentVariable does not change
        fixed (byte* name = Encoding.ASCII.GetBytes(Variable + "\0"), value = Encoding.ASCII.GetBytes(Threads + "\0"))
        {
            ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, value, 0);
        }
    }
}
