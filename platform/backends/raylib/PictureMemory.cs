namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Gives back the memory a scene's pictures were drawn in. Each picture is drawn into a large pixel buffer that is
/// garbage once it is a texture; left to the collector's own pace those buffers keep the game tens of megabytes
/// larger for a long while (more at a larger window). Once a new scene is fully on screen, one full, compacting
/// collection returns that memory to the system: a few milliseconds, once per scene. The C library's heaps then
/// hand back what the drawing code freed in them (on a first run the SVG code's buffers on the workers that drew
/// the pictures: most of a megabyte).
/// </summary>
internal static class PictureMemory
{
    public static void GiveBack()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GlibcMalloc.GiveBack();
    }
}
