using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Mesa's software renderer (llvmpipe) starts one drawing thread per processor and wakes every one of them for each
/// frame it draws. The window mostly redraws small changed areas, where waking fifteen threads costs more than the
/// drawing: with four, a whole 1280 × 720 frame is drawn as fast as with fifteen (about 10 ms), and a dragged figure
/// or a pulsing card costs a quarter to a third less CPU. Only before the window opens, only when there are more
/// processors than that, and never over a value the player set; other drivers do not read it.
/// </summary>
internal static partial class SoftwareRendererThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const int Threads = 4;

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.ProcessorCount <= Threads || Environment.GetEnvironmentVariable(Variable) is not null)
        {
            return;
        }
        try
        {
            _ = setenv(Variable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0); // the driver reads the C library's environment, not .NET's copy
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
