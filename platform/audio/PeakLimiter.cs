namespace ShadowMatch.Platform.Audio;

/// <summary>
/// Keeps the mix of several voices under <see cref="Ceiling"/> (−1 dBFS), so sounds that meet never clip: where the
/// sum would go over, the gain drops at once just far enough, then comes back smoothly. Every clip the synthesiser
/// makes already peaks under the ceiling, so a sound heard alone passes unchanged. Works in place on interleaved
/// float frames (full scale ±1) without allocating: it runs on the sound device's own thread.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>The loudest sample let through: −1 dBFS.</summary>
    public const float Ceiling = (float)ToneSynth.PeakLimit;

    /// <summary>How fast the gain comes back after a dip (to within 1/e).</summary>
    public const double ReleaseSeconds = 0.08;

    // a hair under the ceiling, so that rounding in the multiplication never lands above it
    private const float Aim = Ceiling * 0.99999f;

    private readonly int _channels;
    private readonly float _recovery;
    private float _gain = 1f;

    public PeakLimiter(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        _channels = channels;
        _recovery = (float)(1 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate)));
    }

    public void Process(Span<float> frames)
    {
        int channels = _channels;
        float gain = _gain;
        for (int start = 0; start + channels <= frames.Length; start += channels)
        {
            var frame = frames.Slice(start, channels);
            float peak = 0f;
            foreach (float x in frame)
            {
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            gain = gain > 0.99999f ? 1f : gain + (1f - gain) * _recovery;
            if (peak * gain > Ceiling)
            {
                gain = Aim / peak;
            }
            if (gain != 1f)
            {
                foreach (ref float x in frame)
                {
                    x *= gain;
                }
            }
        }
        _gain = gain;
    }
}
