namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// What a parent's picture may cost before it is left out. Size in bytes and pixels and the number of frames are
/// checked before any pixel is decoded (a file's header says them); the time limit stops one picture from holding up
/// the rest.
/// </summary>
public sealed record PictureLimits
{
    /// <summary>Largest file read, in bytes.</summary>
    public long MaxBytes { get; init; } = 40L * 1024 * 1024;

    /// <summary>Largest picture decoded, in pixels (width × height as the file declares it).</summary>
    public long MaxPixels { get; init; } = 40_000_000;

    /// <summary>
    /// Most frames a picture may have. At 1 an animated picture is left out (which frame the parent meant cannot be
    /// told); above 1 its first frame is used.
    /// </summary>
    public int MaxFrames { get; init; } = 1;

    /// <summary>Longest one picture may take to read and cut out before it is left out.</summary>
    public TimeSpan DecodeTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The defaults: 40 MB, 40 megapixels, one frame, 5 seconds.</summary>
    public static PictureLimits Default { get; } = new();
}
