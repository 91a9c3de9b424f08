using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The C library raises its "big block" threshold each time a big block is freed, so after the first texture the
/// graphics driver frees, every picture's pixels come from the main heap, which fragments and never shrinks:
/// switching scenes for a while grew it by 35 MB. A fixed threshold keeps picture-sized blocks in their own
/// mappings, given back to the system as soon as they are freed. Smaller blocks freed in bulk (after a burst of
/// rasterising on worker threads, each with a heap of its own) stay with the C library until it is asked to hand
/// them back (<see cref="GiveBack"/>). Only with glibc; elsewhere nothing happens.
/// </summary>
internal static unsafe class GlibcMalloc
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ThresholdBytes = 128 * 1024;

    public static void KeepBigBlocksApart()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
        {
            ((delegate* unmanaged<int, int, int>)mallopt)(MmapThreshold, ThresholdBytes);
        }
    }

    /// <summary>Returns the free memory of every heap of the C library to the system (malloc_trim).</summary>
    public static void GiveBack()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            ((delegate* unmanaged<nuint, int>)trim)(0);
        }
    }
}
