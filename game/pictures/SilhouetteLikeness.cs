using ShadowMatch.Platform.Pictures;

namespace ShadowMatch.Game.Pictures;

/// <summary>
/// How alike two silhouettes look to a child: each picture's small mask is scaled to fit one square, centred (the way
/// a figure is drawn in its square), and the two are compared as intersection over union of their covered cells. Two
/// silhouettes that overlap more than <see cref="MostOverlap"/> could be taken for each other and never share a round.
/// </summary>
public static class SilhouetteLikeness
{
    /// <summary>The most two silhouettes of one round may overlap, as intersection over union.</summary>
    public const double MostOverlap = 0.8;

    /// <summary>Side of the square both masks are scaled into, in cells.</summary>
    public const int Side = 48;

    /// <summary>A cell counts as covered from this alpha on (half covered).</summary>
    private const int Covered = 128;

    public static bool Confusable(PreparedPicture a, PreparedPicture b) => Overlap(a, b) > MostOverlap;

    /// <summary>Intersection over union of the two silhouettes after scaling, from 0 (apart) to 1 (the same); 1 for two empty masks.</summary>
    public static double Overlap(PreparedPicture a, PreparedPicture b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Overlap(Fitted(a.Mask, a.MaskWidth, a.MaskHeight), Fitted(b.Mask, b.MaskWidth, b.MaskHeight));
    }

    internal static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }
        return either == 0 ? 1 : both / (double)either;
    }

    /// <summary>The mask scaled uniformly to fit a <see cref="Side"/> square and centred in it, one flag a cell; a broken mask is empty.</summary>
    internal static bool[] Fitted(byte[]? mask, int width, int height)
    {
        var cells = new bool[Side * Side];
        if (mask is null || width <= 0 || height <= 0 || mask.Length < (long)width * height)
        {
            return cells;
        }
        double scale = Side / (double)Math.Max(width, height);
        double w = width * scale, h = height * scale;
        double left = (Side - w) / 2, top = (Side - h) / 2;
        for (int y = 0; y < Side; y++)
        {
            double my = ((y + 0.5 - top) / scale) - 0.5;
            int sy = (int)Math.Round(my);
            if (sy < 0 || sy >= height || y + 0.5 < top || y + 0.5 > top + h)
            {
                continue;
            }
            for (int x = 0; x < Side; x++)
            {
                double mx = ((x + 0.5 - left) / scale) - 0.5;
                int sx = (int)Math.Round(mx);
                if (sx < 0 || sx >= width || x + 0.5 < left || x + 0.5 > left + w)
                {
                    continue;
                }
                cells[(y * Side) + x] = mask[(sy * width) + sx] >= Covered;
            }
        }
        return cells;
    }
}
