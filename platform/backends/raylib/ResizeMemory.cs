namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Memory follows the window. Every new window size rasterises every picture of the scene again at that size, and
/// a window dragged by its corner goes through dozens of sizes a second: their textures, the pixel buffers they were
/// drawn in and the C library's heap all grow. Once the size has stayed the same for <see cref="SettleSeconds"/> and
/// every picture of it is on the card, the textures not drawn at this size are freed down to the store's budget,
/// the collector compacts and the C library hands its free pages back to the system. Once per settled size.
/// </summary>
internal sealed class ResizeMemory(TextureStore textures)
{
    /// <summary>How long the window keeps one size before its memory is given back.</summary>
    public const double SettleSeconds = 1.0;

    private double _settleAt = double.NaN;

    /// <summary>The window took a new size at <paramref name="now"/> (seconds of the frame clock).</summary>
    public void Resized(double now) => _settleAt = now + SettleSeconds;

    /// <summary>Once a frame, cheap; gives the memory back once the size has settled.</summary>
    public void Step(double now)
    {
        if (!(now >= _settleAt) || textures.PendingCount > 0)
        {
            return; // no resize waiting, not settled yet, or pictures of this size still on their way
        }
        _settleAt = double.NaN;
        textures.Trim();
        PictureMemory.GiveBack();
        GlibcMalloc.GiveBack();
    }
}
