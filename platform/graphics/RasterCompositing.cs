namespace ShadowMatch.Platform.Graphics;

/// <summary>Pixel maths on straight-alpha pictures: one drawn over another, and whether one covers all its pixels.</summary>
public static class RasterCompositing
{
    /// <summary>A copy of <paramref name="under"/> with <paramref name="top"/> drawn centred on it (straight alpha, "over").</summary>
    public static RasterImage Over(RasterImage under, RasterImage top)
    {
        var pixels = (byte[])under.Pixels.Clone();
        int dx = (under.Width - top.Width) / 2, dy = (under.Height - top.Height) / 2;
        for (int y = 0; y < top.Height; y++)
        {
            int uy = y + dy;
            if ((uint)uy >= (uint)under.Height)
            {
                continue;
            }
            for (int x = 0; x < top.Width; x++)
            {
                int ux = x + dx;
                if ((uint)ux >= (uint)under.Width)
                {
                    continue;
                }
                int t = ((y * top.Width) + x) * 4, u = ((uy * under.Width) + ux) * 4;
                int ta = top.Pixels[t + 3];
                if (ta == 0)
                {
                    continue;
                }
                int ua = pixels[u + 3];
                int outA = (ta * 255) + (ua * (255 - ta)); // × 255
                for (int c = 0; c < 3; c++)
                {
                    int v = ((top.Pixels[t + c] * ta * 255) + (pixels[u + c] * ua * (255 - ta)) + (outA / 2)) / outA;
                    pixels[u + c] = (byte)Math.Min(255, v);
                }
                pixels[u + 3] = (byte)((outA + 127) / 255);
            }
        }
        return new RasterImage(under.Width, under.Height, pixels);
    }

    /// <summary>Every pixel is fully opaque: nothing drawn below the picture can show through.</summary>
    public static bool IsOpaque(RasterImage image)
    {
        var pixels = image.Pixels;
        for (int i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                return false;
            }
        }
        return true;
    }
}
