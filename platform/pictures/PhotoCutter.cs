using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// Cuts the one object out of a photo without transparency. The background is what the border shows: its colour is
/// fitted across the picture as a smooth surface (so a gradient or uneven light counts as one background), every
/// pixel is measured against that surface in a perceptual colour space (OKLab), and a flood fill from the border
/// takes everything within a tolerance set by the background's own noise. What is left is cleaned (specks and all
/// but the largest object dropped, background seen through holes let through) and its edge softened. A border the
/// surface cannot explain is a busy background; an object that is nearly nothing or nearly everything is no clear
/// object. Both are refused with a sentence for the parent.
/// </summary>
internal static class PhotoCutter
{
    /// <summary>Least distance (OKLab) between object and background colour that counts as different.</summary>
    public const float MinTolerance = 0.045f;

    /// <summary>Largest tolerance, however noisy the background.</summary>
    public const float MaxTolerance = 0.12f;

    /// <summary>Tolerance in background noise levels (robust standard deviations of the border's fit).</summary>
    public const float NoiseLevels = 4.5f;

    /// <summary>How far from the surface a background may drift, in tolerances, where it drifts smoothly.</summary>
    public const float LooseLevels = 2.5f;

    /// <summary>Largest step between neighbouring background pixels, in noise levels (never more than a third of the tolerance).</summary>
    public const float StepLevels = 4f;

    /// <summary>Smallest such step (OKLab), for a photo with next to no grain.</summary>
    public const float MinStep = 0.004f;

    /// <summary>Share of the border the background surface must explain; less is a busy background (or no background).</summary>
    public const float MinPlainBorder = 0.6f;

    /// <summary>Most of the picture the object may cover.</summary>
    public const float MaxObjectShare = 0.9f;

    /// <summary>Background-coloured areas inside the object at least this share of the object are holes, seen through.</summary>
    public const float MinHoleShare = 0.004f;

    /// <summary>How far from the background a colour must be to belong to the object, given the background's grain.</summary>
    private static float ToleranceOf(float noise) => Math.Clamp(NoiseLevels * noise, MinTolerance, MaxTolerance);

    /// <summary>
    /// A background-coloured area inside the object larger than this share of it is the object's own face in the
    /// background's colour (a white cup drawn round by its shadow on a white table), not a hole.
    /// </summary>
    public const float MaxHoleShare = 0.4f;

    /// <summary>The picture with its object's alpha: 255 inside, 0 outside, a soft edge between.</summary>
    /// <exception cref="PictureRefusedException">No clear object, or a background too busy to tell from it.</exception>
    public static RasterImage Cut(RasterImage photo, CancellationToken cancel = default)
    {
        int w = photo.Width, h = photo.Height, n = w * h;
        var lab = ToOkLab(photo.Pixels, n);
        cancel.ThrowIfCancellationRequested();
        var smooth = BoxBlur3(lab, w, h);
        cancel.ThrowIfCancellationRequested();

        var surface = BackgroundSurface.Fit(smooth, w, h, ToleranceOf, out float noise, out float plainShare);
        float tolerance = ToleranceOf(noise);
        if (plainShare < MinPlainBorder || NoiseLevels * noise > MaxTolerance)
        {
            throw new PictureRefusedException("could not cut out: the background is too busy (put the object on something plain)");
        }

        var distance = surface.Distances(smooth, w, h);
        cancel.ThrowIfCancellationRequested();
        float step = Math.Clamp(StepLevels * noise, MinStep, tolerance / 3f);
        var background = FloodFromBorder(distance, surface.ShadowLike(smooth, w, h, tolerance), smooth, w, h, tolerance, step);
        cancel.ThrowIfCancellationRequested();

        // fitted again to all the background found, the surface follows it best where it meets the object: what the
        // border alone could not tell (a strong vignette, light falling off) is taken in a second fill
        var edgeSurface = surface;
        if (BackgroundSurface.FitTo(smooth, w, h, background) is { } near)
        {
            edgeSurface = near;
            distance = near.Distances(smooth, w, h);
            var more = FloodFromBorder(distance, near.ShadowLike(smooth, w, h, tolerance), smooth, w, h, tolerance, step);
            for (int i = 0; i < n; i++)
            {
                background[i] |= more[i];
            }
            cancel.ThrowIfCancellationRequested();
        }

        var objectMask = new bool[n];
        for (int i = 0; i < n; i++)
        {
            objectMask[i] = !background[i];
        }
        int kept = KeepLargest(objectMask, w, h);
        if (kept < PictureCutout.MinObjectShare * n * 5)
        {
            throw new PictureRefusedException("could not cut out: there is no clear object in the picture");
        }
        if (kept > MaxObjectShare * n)
        {
            throw new PictureRefusedException("could not cut out: the object fills the whole picture, or the background is not plain");
        }
        OpenHoles(objectMask, distance, w, h, tolerance, (int)(MinHoleShare * kept) + 16, (int)(MaxHoleShare * kept));
        cancel.ThrowIfCancellationRequested();

        var alpha = Matte(objectMask, lab, edgeSurface, w, h, tolerance);
        var pixels = (byte[])photo.Pixels.Clone();
        for (int i = 0; i < n; i++)
        {
            pixels[(i * 4) + 3] = alpha[i];
        }
        TakeEdgeColourFromInside(pixels, photo.Pixels, alpha, w, h);
        return new RasterImage(w, h, pixels);
    }

    /// <summary>
    /// The soft edge's pixels are partly background in the photo; drawn on another background they would show a rim
    /// of the old one. Each takes the mean colour of the wholly inside pixels near it (within four pixels: the ramp and the blur before it) instead.
    /// </summary>
    private static void TakeEdgeColourFromInside(byte[] pixels, byte[] photo, byte[] alpha, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w) + x;
                if (alpha[i] is 0 or 255)
                {
                    continue;
                }
                int r = 0, g = 0, b = 0, count = 0;
                for (int yy = Math.Max(0, y - 4); yy <= Math.Min(h - 1, y + 4); yy++)
                {
                    for (int xx = Math.Max(0, x - 4); xx <= Math.Min(w - 1, x + 4); xx++)
                    {
                        int j = (yy * w) + xx;
                        if (alpha[j] == 255)
                        {
                            r += photo[j * 4];
                            g += photo[(j * 4) + 1];
                            b += photo[(j * 4) + 2];
                            count++;
                        }
                    }
                }
                if (count > 0)
                {
                    pixels[i * 4] = (byte)((r + (count / 2)) / count);
                    pixels[(i * 4) + 1] = (byte)((g + (count / 2)) / count);
                    pixels[(i * 4) + 2] = (byte)((b + (count / 2)) / count);
                }
            }
        }
    }

    /// <summary>OKLab (L, a, b interleaved) of straight-alpha RGBA pixels, seen over white where not opaque.</summary>
    internal static float[] ToOkLab(byte[] rgba, int n)
    {
        var linear = new float[256];
        for (int v = 0; v < 256; v++)
        {
            float c = v / 255f;
            linear[v] = c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        var lab = new float[n * 3];
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            float a = rgba[o + 3] / 255f;
            float r = (linear[rgba[o]] * a) + (1 - a), g = (linear[rgba[o + 1]] * a) + (1 - a), b = (linear[rgba[o + 2]] * a) + (1 - a);
            float l = MathF.Cbrt((0.4122214708f * r) + (0.5363325363f * g) + (0.0514459929f * b));
            float m = MathF.Cbrt((0.2119034982f * r) + (0.6806995451f * g) + (0.1073969566f * b));
            float s = MathF.Cbrt((0.0883024619f * r) + (0.2817188376f * g) + (0.6299787005f * b));
            lab[i * 3] = (0.2104542553f * l) + (0.7936177850f * m) - (0.0040720468f * s);
            lab[(i * 3) + 1] = (1.9779984951f * l) - (2.4285922050f * m) + (0.4505937099f * s);
            lab[(i * 3) + 2] = (0.0259040371f * l) + (0.7827717662f * m) - (0.8086757660f * s);
        }
        return lab;
    }

    /// <summary>A 3 × 3 mean of each channel (the photograph's grain, and JPEG's blocks, smoothed away); edges clamp.</summary>
    private static float[] BoxBlur3(float[] lab, int w, int h)
    {
        var across = new float[lab.Length];
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                int l = row + Math.Max(0, x - 1), c = row + x, r = row + Math.Min(w - 1, x + 1);
                for (int k = 0; k < 3; k++)
                {
                    across[(c * 3) + k] = (lab[(l * 3) + k] + lab[(c * 3) + k] + lab[(r * 3) + k]) / 3f;
                }
            }
        }
        var result = new float[lab.Length];
        for (int y = 0; y < h; y++)
        {
            int up = Math.Max(0, y - 1) * w, row = y * w, down = Math.Min(h - 1, y + 1) * w;
            for (int x = 0; x < w; x++)
            {
                for (int k = 0; k < 3; k++)
                {
                    result[((row + x) * 3) + k] = (across[((up + x) * 3) + k] + across[((row + x) * 3) + k] + across[((down + x) * 3) + k]) / 3f;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Background pixels: reached from the border through pixels within the tolerance of the surface, or, a little
    /// further from it (up to <see cref="LooseLevels"/> tolerances), through pixels that differ from the one they are
    /// reached from by less than <paramref name="step"/>: a background drifts from the surface smoothly, an object's
    /// edge is a jump. The same smooth change takes in a soft shadow cast on the background.
    /// </summary>
    private static bool[] FloodFromBorder(float[] distance, bool[] shadowLike, float[] lab, int w, int h, float tolerance, float step)
    {
        int n = w * h;
        var reached = new bool[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        float loose = LooseLevels * tolerance, step2 = step * step;
        void Seed(int i)
        {
            if (!reached[i] && distance[i] < tolerance)
            {
                reached[i] = true;
                queue[tail++] = i;
            }
        }
        void Grow(int from, int i)
        {
            if (reached[i])
            {
                return;
            }
            float d = distance[i];
            if (d < tolerance || ((d < loose || shadowLike[i]) && Step2(lab, from, i) < step2))
            {
                reached[i] = true;
                queue[tail++] = i;
            }
        }
        for (int x = 0; x < w; x++)
        {
            Seed(x);
            Seed(((h - 1) * w) + x);
        }
        for (int y = 0; y < h; y++)
        {
            Seed(y * w);
            Seed((y * w) + w - 1);
        }
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % w;
            if (x > 0)
            {
                Grow(i, i - 1);
            }
            if (x < w - 1)
            {
                Grow(i, i + 1);
            }
            if (i >= w)
            {
                Grow(i, i - w);
            }
            if (i < n - w)
            {
                Grow(i, i + w);
            }
        }
        return reached;
    }

    private static float Step2(float[] lab, int a, int b)
    {
        float dl = lab[a * 3] - lab[b * 3], da = lab[(a * 3) + 1] - lab[(b * 3) + 1], db = lab[(a * 3) + 2] - lab[(b * 3) + 2];
        return (dl * dl) + (da * da) + (db * db);
    }

    /// <summary>Keeps only the largest 8-connected group of set pixels; returns its size.</summary>
    internal static int KeepLargest(bool[] mask, int w, int h)
    {
        int n = w * h;
        var label = new int[n];
        var queue = new int[n];
        int best = 0, bestLabel = 0, next = 0;
        for (int start = 0; start < n; start++)
        {
            if (!mask[start] || label[start] != 0)
            {
                continue;
            }
            next++;
            int size = Group(mask, label, queue, start, next, w, h, set: true);
            if (size > best)
            {
                (best, bestLabel) = (size, next);
            }
        }
        for (int i = 0; i < n; i++)
        {
            mask[i] = mask[i] && label[i] == bestLabel;
        }
        return best;
    }

    /// <summary>Labels the group holding <paramref name="start"/> (pixels whose mask equals <paramref name="set"/>).</summary>
    private static int Group(bool[] mask, int[] label, int[] queue, int start, int id, int w, int h, bool set)
    {
        int head = 0, tail = 0;
        label[start] = id;
        queue[tail++] = start;
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % w, y = i / w;
            for (int dy = -1; dy <= 1; dy++)
            {
                int ny = y + dy;
                if (ny < 0 || ny >= h)
                {
                    continue;
                }
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx;
                    if (nx < 0 || nx >= w)
                    {
                        continue;
                    }
                    int j = (ny * w) + nx;
                    if (label[j] == 0 && mask[j] == set)
                    {
                        label[j] = id;
                        queue[tail++] = j;
                    }
                }
            }
        }
        return tail;
    }

    /// <summary>
    /// Inside the object, a sizeable area of background colour is a hole the background shows through (a cup's
    /// handle, a ring): it is let through. Smaller ones are marks on the object and stay, and one that is most of
    /// the object is its face.
    /// </summary>
    private static void OpenHoles(bool[] objectMask, float[] distance, int w, int h, float tolerance, int minHole, int maxHole)
    {
        int n = w * h;
        var like = new bool[n];
        for (int i = 0; i < n; i++)
        {
            like[i] = objectMask[i] && distance[i] < tolerance;
        }
        var label = new int[n];
        var queue = new int[n];
        int id = 0;
        for (int start = 0; start < n; start++)
        {
            if (!like[start] || label[start] != 0)
            {
                continue;
            }
            id++;
            int size = Group(like, label, queue, start, id, w, h, set: true);
            if (size >= minHole && size <= maxHole)
            {
                for (int k = 0; k < size; k++)
                {
                    objectMask[queue[k]] = false;
                }
            }
        }
    }

    /// <summary>
    /// The object's alpha with a true soft edge. Near the mask's edge (two pixels either side) each pixel of the photo
    /// is taken as a mix of the background there (the surface) and the object just inside (the mean of its wholly
    /// inside pixels within four), and its alpha is how much of the object it holds; where the two are too alike to
    /// tell, the mask's own edge stands. Then one 3 × 3 average smooths the grain out of it.
    /// </summary>
    private static byte[] Matte(bool[] mask, float[] lab, BackgroundSurface surface, int w, int h, float tolerance)
    {
        int n = w * h;
        // the mask's pixels in the square of side 2r + 1 round each pixel, from one summed table
        var table = new int[(w + 1) * (h + 1)];
        for (int y = 0; y < h; y++)
        {
            int row = 0;
            for (int x = 0; x < w; x++)
            {
                row += mask[(y * w) + x] ? 1 : 0;
                table[((y + 1) * (w + 1)) + x + 1] = table[(y * (w + 1)) + x + 1] + row;
            }
        }
        int Count(int x, int y, int r)
        {
            int x0 = Math.Max(0, x - r), y0 = Math.Max(0, y - r), x1 = Math.Min(w, x + r + 1), y1 = Math.Min(h, y + r + 1);
            return table[(y1 * (w + 1)) + x1] - table[(y0 * (w + 1)) + x1] - table[(y1 * (w + 1)) + x0] + table[(y0 * (w + 1)) + x0];
        }
        int Area(int x, int y, int r) => (Math.Min(w, x + r + 1) - Math.Max(0, x - r)) * (Math.Min(h, y + r + 1) - Math.Max(0, y - r));

        var a = new float[n];
        Span<float> back = stackalloc float[3];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w) + x;
                int near = Count(x, y, 2);
                if (near == 0 || near == Area(x, y, 2))
                {
                    a[i] = near == 0 ? 0f : 1f;
                    continue;
                }
                a[i] = mask[i] ? 1f : 0f;
                float fl = 0, fa = 0, fb = 0;
                int inside = 0;
                for (int yy = Math.Max(0, y - 4); yy <= Math.Min(h - 1, y + 4); yy++)
                {
                    for (int xx = Math.Max(0, x - 4); xx <= Math.Min(w - 1, x + 4); xx++)
                    {
                        if (mask[(yy * w) + xx] && Count(xx, yy, 2) == Area(xx, yy, 2))
                        {
                            int j = ((yy * w) + xx) * 3;
                            fl += lab[j];
                            fa += lab[j + 1];
                            fb += lab[j + 2];
                            inside++;
                        }
                    }
                }
                if (inside == 0)
                {
                    continue;
                }
                surface.Predict(i, w, h, back);
                float ol = (fl / inside) - back[0], oa = (fa / inside) - back[1], ob = (fb / inside) - back[2];
                float contrast = (ol * ol) + (oa * oa) + (ob * ob);
                if (contrast < tolerance * tolerance * 4)
                {
                    continue;
                }
                int c = i * 3;
                float share = (((lab[c] - back[0]) * ol) + ((lab[c + 1] - back[1]) * oa) + ((lab[c + 2] - back[2]) * ob)) / contrast;
                a[i] = Math.Clamp(share, 0f, 1f);
            }
        }
        for (int pass = 0; pass < 1; pass++)
        {
            var across = new float[a.Length];
            for (int y = 0; y < h; y++)
            {
                int row = y * w;
                for (int x = 0; x < w; x++)
                {
                    across[row + x] = (a[row + Math.Max(0, x - 1)] + a[row + x] + a[row + Math.Min(w - 1, x + 1)]) / 3f;
                }
            }
            for (int y = 0; y < h; y++)
            {
                int up = Math.Max(0, y - 1) * w, row = y * w, down = Math.Min(h - 1, y + 1) * w;
                for (int x = 0; x < w; x++)
                {
                    a[row + x] = (across[up + x] + across[row + x] + across[down + x]) / 3f;
                }
            }
        }
        var alpha = new byte[a.Length];
        for (int i = 0; i < a.Length; i++)
        {
            alpha[i] = (byte)Math.Clamp((int)MathF.Round(a[i] * 255f), 0, 255);
        }
        return alpha;
    }
}
