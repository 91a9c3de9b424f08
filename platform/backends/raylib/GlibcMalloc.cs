using System.Runtime.InteropServices;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The C library raises its "big block" threshold each time a big block is freed, so after the first texture the
/// graphics driver frees, every picture's pixels come from the main heap, which fragments and never shrinks:
/// switching scenes for a while grew it by 35 MB. A fixed threshold keeps picture-sized blocks in their own
/// mappings, given back to the system as soon as they are freed. Only with glibc; elsewhere nothing happens.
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
}
