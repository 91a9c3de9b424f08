namespace ShadowMatch.Platform.Pictures;

/// <summary>
/// A photo's background colour as a smooth surface over the picture: each OKLab channel a quadratic in x and y,
/// fitted to the border by least squares, again and again with the samples that do not fit left out (where the
/// object touches the border). A plain backdrop, a gradient and the fall-off of a lamp are all such surfaces.
/// </summary>
internal sealed class BackgroundSurface
{
    /// <summary>Terms of the surface: 1, u, v, u², v², uv, with u and v running from −1 to 1 across the picture.</summary>
    private const int Terms = 6;

    /// <summary>Most border samples used for the fit.</summary>
    private const int MaxSamples = 12_000;

    /// <summary>Median of the length of a 3-D normal residual, in its standard deviations.</summary>
    private const float MedianOfChi3 = 1.538f;

    private readonly float[] _coefficients; // Terms per channel

    private BackgroundSurface(float[] coefficients) => _coefficients = coefficients;

    /// <summary>
    /// Fits the surface to a band along the picture's border. <paramref name="noise"/> is the background's grain (the
    /// robust standard deviation of one channel about the surface); <paramref name="plainShare"/> the share of the
    /// border within <paramref name="toleranceOf"/> that noise of the surface.
    /// </summary>
    public static BackgroundSurface Fit(float[] lab, int w, int h, Func<float, float> toleranceOf, out float noise, out float plainShare)
    {
        int band = Math.Max(2, Math.Min(w, h) / 100);
        long border = (2L * band * w) + (2L * band * Math.Max(0, h - (2 * band)));
        int stride = (int)Math.Max(1, border / MaxSamples);
        var samples = new List<int>();
        int counter = 0;
        for (int y = 0; y < h; y++)
        {
            bool edgeRow = y < band || y >= h - band;
            for (int x = 0; x < w; x++)
            {
                if (edgeRow || x < band || x >= w - band)
                {
                    if (counter++ % stride == 0)
                    {
                        samples.Add((y * w) + x);
                    }
                }
                else
                {
                    x = w - band - 1;
                }
            }
        }

        var use = new bool[samples.Count];
        Array.Fill(use, true);
        var residual = new float[samples.Count];
        var surface = new BackgroundSurface(new float[Terms * 3]);
        noise = 0;
        for (int round = 0; round < 4; round++)
        {
            surface = Solve(lab, w, h, samples, use) ?? surface;
            for (int s = 0; s < samples.Count; s++)
            {
                residual[s] = surface.DistanceAt(lab, samples[s], w, h);
            }
            noise = MedianOf(residual, use) / MedianOfChi3;
            float keep = Math.Max(3f * MedianOfChi3 * noise, toleranceOf(noise));
            for (int s = 0; s < samples.Count; s++)
            {
                use[s] = residual[s] < keep;
            }
        }
        float tolerance = toleranceOf(noise);
        int plain = 0;
        for (int s = 0; s < samples.Count; s++)
        {
            plain += residual[s] < tolerance ? 1 : 0;
        }
        plainShare = samples.Count == 0 ? 0 : (float)plain / samples.Count;
        return surface;
    }

    /// <summary>
    /// The surface fitted again to all the background found (a sample of it), which follows the background best
    /// where it meets the object; null when too little was found.
    /// </summary>
    public static BackgroundSurface? FitTo(float[] lab, int w, int h, bool[] background)
    {
        int found = 0;
        foreach (bool b in background)
        {
            found += b ? 1 : 0;
        }
        if (found < 100)
        {
            return null;
        }
        int stride = Math.Max(1, found / MaxSamples);
        var samples = new List<int>(Math.Min(found, MaxSamples + 1));
        int counter = 0;
        for (int i = 0; i < background.Length; i++)
        {
            if (background[i] && counter++ % stride == 0)
            {
                samples.Add(i);
            }
        }
        var use = new bool[samples.Count];
        Array.Fill(use, true);
        return Solve(lab, w, h, samples, use);
    }

    /// <summary>Every pixel's OKLab distance from the surface.</summary>
    public float[] Distances(float[] lab, int w, int h)
    {
        var d = new float[w * h];
        for (int i = 0; i < d.Length; i++)
        {
            d[i] = DistanceAt(lab, i, w, h);
        }
        return d;
    }

    /// <summary>
    /// Pixels that could be the background in shadow: darker than the surface (down to <see cref="DeepestShadow"/>
    /// of its lightness) with the surface's own hue, its colourfulness fading with its light. A grey object looks
    /// the same, so the fill only takes such pixels where they change smoothly from the background.
    /// </summary>
    public bool[] ShadowLike(float[] lab, int w, int h, float tolerance)
    {
        var shadow = new bool[w * h];
        Span<float> model = stackalloc float[3];
        for (int i = 0; i < shadow.Length; i++)
        {
            Predict(i, w, h, model);
            float l = lab[i * 3];
            if (model[0] <= 0 || l >= model[0] - 0.01f || l < DeepestShadow * model[0])
            {
                continue;
            }
            float k = l / model[0];
            float da = lab[(i * 3) + 1] - (k * model[1]), db = lab[(i * 3) + 2] - (k * model[2]);
            shadow[i] = (da * da) + (db * db) < tolerance * tolerance;
        }
        return shadow;
    }

    /// <summary>Darkest a shadow is taken to make the background, as a share of its lightness.</summary>
    public const float DeepestShadow = 0.4f;

    /// <summary>The surface's colour (OKLab) at pixel <paramref name="i"/>.</summary>
    public void Predict(int i, int w, int h, Span<float> model)
    {
        int x = i % w, y = i / w;
        float u = w > 1 ? ((2f * x) / (w - 1)) - 1f : 0f, v = h > 1 ? ((2f * y) / (h - 1)) - 1f : 0f;
        float t3 = u * u, t4 = v * v, t5 = u * v;
        for (int k = 0; k < 3; k++)
        {
            int c = k * Terms;
            model[k] = _coefficients[c] + (_coefficients[c + 1] * u) + (_coefficients[c + 2] * v)
                + (_coefficients[c + 3] * t3) + (_coefficients[c + 4] * t4) + (_coefficients[c + 5] * t5);
        }
    }

    private float DistanceAt(float[] lab, int i, int w, int h)
    {
        int x = i % w, y = i / w;
        float u = w > 1 ? ((2f * x) / (w - 1)) - 1f : 0f, v = h > 1 ? ((2f * y) / (h - 1)) - 1f : 0f;
        float t3 = u * u, t4 = v * v, t5 = u * v;
        float sum = 0;
        for (int k = 0; k < 3; k++)
        {
            int c = k * Terms;
            float model = _coefficients[c] + (_coefficients[c + 1] * u) + (_coefficients[c + 2] * v)
                + (_coefficients[c + 3] * t3) + (_coefficients[c + 4] * t4) + (_coefficients[c + 5] * t5);
            float diff = lab[(i * 3) + k] - model;
            sum += diff * diff;
        }
        return MathF.Sqrt(sum);
    }

    /// <summary>Least squares through the normal equations (6 × 6, three right-hand sides); null when singular.</summary>
    private static BackgroundSurface? Solve(float[] lab, int w, int h, List<int> samples, bool[] use)
    {
        var m = new double[Terms, Terms + 3];
        Span<double> t = stackalloc double[Terms];
        for (int s = 0; s < samples.Count; s++)
        {
            if (!use[s])
            {
                continue;
            }
            int i = samples[s];
            int x = i % w, y = i / w;
            double u = w > 1 ? ((2.0 * x) / (w - 1)) - 1 : 0, v = h > 1 ? ((2.0 * y) / (h - 1)) - 1 : 0;
            t[0] = 1;
            t[1] = u;
            t[2] = v;
            t[3] = u * u;
            t[4] = v * v;
            t[5] = u * v;
            for (int r = 0; r < Terms; r++)
            {
                for (int c = 0; c < Terms; c++)
                {
                    m[r, c] += t[r] * t[c];
                }
                for (int k = 0; k < 3; k++)
                {
                    m[r, Terms + k] += t[r] * lab[(i * 3) + k];
                }
            }
        }
        for (int col = 0; col < Terms; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < Terms; r++)
            {
                if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col]))
                {
                    pivot = r;
                }
            }
            if (Math.Abs(m[pivot, col]) < 1e-9)
            {
                return null;
            }
            for (int c = 0; c < Terms + 3; c++)
            {
                (m[col, c], m[pivot, c]) = (m[pivot, c], m[col, c]);
            }
            for (int r = 0; r < Terms; r++)
            {
                if (r == col)
                {
                    continue;
                }
                double f = m[r, col] / m[col, col];
                for (int c = col; c < Terms + 3; c++)
                {
                    m[r, c] -= f * m[col, c];
                }
            }
        }
        var coefficients = new float[Terms * 3];
        for (int k = 0; k < 3; k++)
        {
            for (int r = 0; r < Terms; r++)
            {
                coefficients[(k * Terms) + r] = (float)(m[r, Terms + k] / m[r, r]);
            }
        }
        return new BackgroundSurface(coefficients);
    }

    private static float MedianOf(float[] values, bool[] use)
    {
        var kept = new List<float>(values.Length);
        for (int i = 0; i < values.Length; i++)
        {
            if (use[i])
            {
                kept.Add(values[i]);
            }
        }
        if (kept.Count == 0)
        {
            return float.PositiveInfinity;
        }
        kept.Sort();
        return kept[kept.Count / 2];
    }
}
