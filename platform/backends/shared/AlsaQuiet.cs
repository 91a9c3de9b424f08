using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// ALSA prints a page of its own errors to standard error when a machine has no sound card; the game says it in
/// one line instead. Installs a silent error handler in libasound, when the library is there.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
    }

    // the handler is declared with trailing variadic arguments; a callee that reads none of them is safe
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
