namespace ShadowMatch.Platform.Pictures;

/// <summary>How large a picture file may be before it is refused unread.</summary>
public sealed record PictureLimits(long MaxBytes = 40L * 1024 * 1024, long MaxPixels = 40L * 1000 * 1000)
{
    public static PictureLimits Default { get; } = new();
}
