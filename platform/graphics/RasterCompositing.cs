namespace ShadowMatch.Platform.Graphics;

/// <summary>Pixel maths on straight-alpha pictures: one drawn over another, and whether one covers all its pixels.</summary>
public static class RasterCompositing
{
    /// <summary>
    /// <paramref name="picture"/> on an outline of its own shape <paramref name="reach"/> pixels wide all round, in
    /// <paramref name="colour"/>: its alpha grown by a disc of that radius (its soft edge stays soft), on a picture
    /// 2 × <paramref name="reach"/> wider and taller, with the picture drawn centred on top.
    /// </summary>
    public static RasterImage Outline(RasterImage picture, int reach, Rgba colour)
    {
        reach = Math.Max(0, reach);
        int pw = picture.Width, ph = picture.Height;
        int w = pw + (2 * reach), h = ph + (2 * reach);
        // the disc's half-width on each of its rows
        var spans = new int[(2 * reach) + 1];
        for (int dy = -reach; dy <= reach; dy++)
        {
            spans[dy + reach] = (int)MathF.Floor(MathF.Sqrt((reach * reach) - (dy * dy) + 0.5f));
        }
        // for each half-width, the widest alpha within it along each row of the picture (placed on the grown width),
        // then each grown pixel takes the widest of those over the disc's rows
        var alpha = new byte[pw * ph];
        for (int i = 0; i < alpha.Length; i++)
        {
            alpha[i] = picture.Pixels[(i * 4) + 3];
        }
        var rowMax = new Dictionary<int, byte[]>();
        foreach (int span in spans.Distinct())
        {
            var m = new byte[w * ph];
            for (int y = 0; y < ph; y++)
            {
                SlidingMax(alpha, y * pw, pw, span, reach, m, y * w, w);
            }
            rowMax[span] = m;
        }
        var grown = new byte[w * h];
        for (int dy = -reach; dy <= reach; dy++)
        {
            var m = rowMax[spans[dy + reach]];
            for (int y = 0; y < h; y++)
            {
                int sy = y - reach + dy;
                if ((uint)sy >= (uint)ph)
                {
                    continue;
                }
                int g = y * w, r = sy * w;
                for (int x = 0; x < w; x++)
                {
                    if (m[r + x] > grown[g + x])
                    {
                        grown[g + x] = m[r + x];
                    }
                }
            }
        }
        var pixels = new byte[4 * w * h];
        for (int i = 0; i < grown.Length; i++)
        {
            pixels[(i * 4) + 0] = colour.R;
            pixels[(i * 4) + 1] = colour.G;
            pixels[(i * 4) + 2] = colour.B;
            pixels[(i * 4) + 3] = (byte)(grown[i] * colour.A / 255);
        }
        return Over(new RasterImage(w, h, pixels), picture);
    }

    /// <summary>
    /// Row <paramref name="from"/> (<paramref name="length"/> values) shifted right by <paramref name="shift"/> into a
    /// row of <paramref name="width"/>: each value of the output is the largest within <paramref name="span"/> of it
    /// (a monotonic queue: each value goes in and out once).
    /// </summary>
    private static void SlidingMax(byte[] source, int from, int length, int span, int shift, byte[] target, int to, int width)
    {
        Span<int> queue = length <= 1024 ? stackalloc int[length] : new int[length];
        int head = 0, tail = 0, next = 0;
        for (int x = 0; x < width; x++)
        {
            // the window on the source row is [x - shift - span, x - shift + span]
            int hi = Math.Min(length - 1, x - shift + span), lo = x - shift - span;
            for (; next <= hi; next++)
            {
                while (tail > head && source[from + queue[tail - 1]] <= source[from + next])
                {
                    tail--;
                }
                queue[tail++] = next;
            }
            while (tail > head && queue[head] < lo)
            {
                head++;
            }
            target[to + x] = tail > head ? source[from + queue[head]] : (byte)0;
        }
    }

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

    /// <summary>
    /// A soft shadow: <paramref name="mask"/> (a picture filled with one colour) centred on a clear picture of
    /// <paramref name="width"/> × <paramref name="height"/>, its alpha blurred over about <paramref name="radius"/>
    /// pixels (three box passes each way, close to a Gaussian), in the mask's colour.
    /// </summary>
    /// <param name="offsetX">Pixels the shadow sits right of centre (and <paramref name="offsetY"/> below it).</param>
    /// <param name="opacity">The shadow's darkest alpha, from 0 to 1.</param>
    public static RasterImage SoftShadow(RasterImage mask, int width, int height, int radius, int offsetX = 0, int offsetY = 0, float opacity = 1f)
    {
        var alpha = new float[width * height];
        int dx = ((width - mask.Width) / 2) + offsetX, dy = ((height - mask.Height) / 2) + offsetY;
        byte r = 0, g = 0, b = 0;
        for (int y = 0; y < mask.Height; y++)
        {
            for (int x = 0; x < mask.Width; x++)
            {
                int m = ((y * mask.Width) + x) * 4;
                int ox = x + dx, oy = y + dy;
                if (mask.Pixels[m + 3] == 0 || (uint)ox >= (uint)width || (uint)oy >= (uint)height)
                {
                    continue;
                }
                alpha[(oy * width) + ox] = mask.Pixels[m + 3];
                (r, g, b) = (mask.Pixels[m], mask.Pixels[m + 1], mask.Pixels[m + 2]);
            }
        }
        int box = Math.Max(1, radius / 3);
        var scratch = new float[Math.Max(width, height)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int y = 0; y < height; y++)
            {
                BoxLine(alpha, y * width, 1, width, box, scratch);
            }
            for (int x = 0; x < width; x++)
            {
                BoxLine(alpha, x, width, height, box, scratch);
            }
        }
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[(i * 4) + 0] = r;
            pixels[(i * 4) + 1] = g;
            pixels[(i * 4) + 2] = b;
            pixels[(i * 4) + 3] = (byte)Math.Clamp((int)MathF.Round(alpha[i] * opacity), 0, 255);
        }
        return new RasterImage(width, height, pixels);
    }

    /// <summary>A running mean of 2 × <paramref name="box"/> + 1 values along one row or column.</summary>
    private static void BoxLine(float[] values, int start, int stride, int count, int box, float[] scratch)
    {
        for (int i = 0; i < count; i++)
        {
            scratch[i] = values[start + (i * stride)];
        }
        float sum = 0;
        int span = (2 * box) + 1;
        for (int i = -box; i <= box; i++)
        {
            sum += i >= 0 && i < count ? scratch[i] : 0;
        }
        for (int i = 0; i < count; i++)
        {
            values[start + (i * stride)] = sum / span;
            int add = i + box + 1, drop = i - box;
            sum += (add < count ? scratch[add] : 0) - (drop >= 0 ? scratch[drop] : 0);
        }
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
