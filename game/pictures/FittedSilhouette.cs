using System.Numerics;
using ShadowMatch.Platform.Pictures;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// A picture's silhouette as <see cref="SilhouetteLikeness"/> compares it: its small mask scaled uniformly to fit a
/// square of <see cref="SilhouetteLikeness.Side"/> cells and centred, one bit a cell (covered from half alpha on).
/// Made once a picture, so comparing every pair of a folder costs a few word operations each.
/// </summary>
public sealed class FittedSilhouette
{
    private const int Cells = SilhouetteLikeness.Side * SilhouetteLikeness.Side;

    /// <summary>A cell counts as covered from this alpha on (half covered).</summary>
    private const int Covered = 128;

    private readonly ulong[] _bits = new ulong[(Cells + 63) / 64];

    private FittedSilhouette()
    {
    }

    /// <summary>The silhouette of <paramref name="picture"/>; a broken mask gives an empty one.</summary>
    public static FittedSilhouette Of(PreparedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Of(picture.Mask, picture.MaskWidth, picture.MaskHeight);
    }

    internal static FittedSilhouette Of(byte[]? mask, int width, int height)
    {
        var fitted = new FittedSilhouette();
        if (mask is null || width <= 0 || height <= 0 || mask.Length < (long)width * height)
        {
            return fitted;
        }
        const int side = SilhouetteLikeness.Side;
        double scale = side / (double)Math.Max(width, height);
        double left = (side - (width * scale)) / 2, top = (side - (height * scale)) / 2;
        for (int y = 0; y < side; y++)
        {
            // the mask cell under the centre of this one
            int sy = (int)Math.Floor((y + 0.5 - top) / scale);
            if (sy < 0 || sy >= height)
            {
                continue;
            }
            for (int x = 0; x < side; x++)
            {
                int sx = (int)Math.Floor((x + 0.5 - left) / scale);
                if (sx >= 0 && sx < width && mask[(sy * width) + sx] >= Covered)
                {
                    int cell = (y * side) + x;
                    fitted._bits[cell >> 6] |= 1UL << (cell & 63);
                }
            }
        }
        return fitted;
    }

    /// <summary>Intersection over union with <paramref name="other"/>, from 0 (apart) to 1 (the same); 1 for two empty ones.</summary>
    public double Overlap(FittedSilhouette other)
    {
        ArgumentNullException.ThrowIfNull(other);
        int both = 0, either = 0;
        for (int i = 0; i < _bits.Length; i++)
        {
            both += BitOperations.PopCount(_bits[i] & other._bits[i]);
            either += BitOperations.PopCount(_bits[i] | other._bits[i]);
        }
        return either == 0 ? 1 : both / (double)either;
    }
}
