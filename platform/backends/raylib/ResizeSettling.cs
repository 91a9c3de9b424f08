namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Memory and work follow the window, not every size it passes through. A window dragged by its corner goes through
/// dozens of sizes a second; rasterising every picture at each of them filled the memory with textures and pixel
/// buffers of sizes seen for one frame. So while the size keeps changing, the pictures at hand are drawn scaled
/// (<see cref="TextureBook{TTexture}.HoldNewSizes"/>), and only once it has held for <see cref="RasterizeAfterSeconds"/> are
/// they rasterised at the size kept. Once it has held for <see cref="SettleSeconds"/> and every picture of it is on
/// the card, the textures not drawn since the last resize are freed (the frame after a resize draws the whole
/// canvas, so what is on screen stays), the collector compacts and the C library hands its free pages back to the
/// system.
/// </summary>
internal sealed class ResizeSettling(TextureStore textures, Action prepare)
{
    /// <summary>How long the window keeps one size before its pictures are rasterised at it.</summary>
    public const double RasterizeAfterSeconds = 0.2;

    /// <summary>How long the window keeps one size before the memory of the other sizes is given back.</summary>
    public const double SettleSeconds = 1.0;

    private double _resizedAt = double.NaN;
    private long _firstFrame; // the first frame drawn at the new size

    /// <summary>The window took a new size at <paramref name="now"/> (seconds of the frame clock); the next frame draws all of it.</summary>
    public void Resized(double now)
    {
        _resizedAt = now;
        _firstFrame = textures.Stamp + 1;
        textures.HoldNewSizes = true;
    }

    /// <summary>A resize is still settling (<see cref="Step"/> has something to look at); false on almost every frame.</summary>
    public bool Waiting => textures.HoldNewSizes || !double.IsNaN(_resizedAt);

    /// <summary>Once a frame while <see cref="Waiting"/>, cheap.</summary>
    public void Step(double now)
    {
        if (textures.HoldNewSizes && now >= _resizedAt + RasterizeAfterSeconds)
        {
            textures.HoldNewSizes = false;
            prepare(); // every picture of the scene at the size kept; the scaled ones stand in meanwhile
        }
        if (!(now >= _resizedAt + SettleSeconds) || textures.PendingCount > 0)
        {
            return; // no resize waiting, not settled yet, or pictures of this size still on their way
        }
        _resizedAt = double.NaN;
        textures.FreeUnusedSince(_firstFrame);
        PictureMemory.GiveBack();
    }
}
