using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Where a window keeps what it draws from files, opened once as the window opens: the user's disk cache of
/// pictures and lines (and the sizes of lines beside it, <see cref="TextSizeBook.Shared"/>), and the pictures held in
/// memory. With a disk cache, memory holds none: scenes and sizes come back from disk (a picture asked for twice at
/// once is still drawn once). Every window backend opens
/// its stores here.
/// </summary>
/// <param name="FirstRun">No picture is on disk yet: every picture is drawn from its SVG, every line from the fonts.</param>
internal sealed record PictureStores(PictureDiskCache? Disk, PictureCache Memory, bool FirstRun)
{
    /// <summary>
    /// Pixel bytes of freshly rasterised pictures kept in memory when there is no disk cache (a picture drawn at two
    /// tints, a resize back and forth).
    /// </summary>
    private const long MemoryBytesWithoutDisk = 2L * 1024 * 1024;

    /// <summary>The stores of the user running the game.</summary>
    public static PictureStores ForUser()
    {
        var disk = PictureDiskCache.ForUser();
        TextSizeBook.Shared = disk?.TextSizes();
        return new PictureStores(disk, new PictureCache(disk is null ? MemoryBytesWithoutDisk : 0), disk is null || disk.IsEmpty);
    }
}
