/*
 * Checks PeakLimiter by summing real game sounds into one stereo buffer with Mix, passing a copy
 * through Limited and comparing the two. PeakSeconds finds each clip's loudest moment, so that a
 * test can line those moments up and push the sum over full scale. The rules held are a peak no
 * higher than Ceiling and samples left exactly as they were where nothing is too loud.
 */
using ShadowMatch.Platform.Audio;
using Xunit;

namespace ShadowMatch.Tests.Platform.Audio;

/// <summary>The limiter on the mixed output, fed with the game's own sounds as the device mixes them (float, stereo).</summary>
public sealed class PeakLimiterTests
{
    private const int Rate = 44100;

    /// <summary>The clips summed, each starting at its offset in seconds, as interleaved stereo frames.</summary>
    private static float[] Mix(params (SoundClip Clip, double At)[] voices)
    {
        // The mix lasts until the last voice ends: 4410 samples starting at 0.5 s end at frame
        // 22050 + 4410 = 26460, which takes 52920 floats.
        int frames = voices.Max(v => (int)(v.At * Rate) + v.Clip.Samples.Length);
        var mix = new float[frames * 2];
        foreach (var (clip, at) in voices)
        {
            // Samples are added one for one without resampling, so a clip at another rate would be
            // shifted in pitch and time.
            Assert.Equal(Rate, clip.SampleRate);
            int start = (int)(at * Rate);
            for (int i = 0; i < clip.Samples.Length; i++)
            {
                float x = clip.Samples[i] / 32768f;
                mix[(start + i) * 2] += x;
                mix[(start + i) * 2 + 1] += x;
            }
        }
        return mix;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float x in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        return peak;
    }

    /// <summary>Runs the limiter over the mix in device-sized buffers.</summary>
    private static float[] Limited(float[] mix, int bufferFrames = 512)
    {
        // One limiter takes all the buffers in order, so its gain carries over from one to the
        // next as in playback.
        var limiter = new PeakLimiter(Rate, 2);
        // Process works in place, and the tests still need the unlimited mix to compare with.
        var output = (float[])mix.Clone();
        for (int at = 0; at < output.Length; at += bufferFrames * 2)
        {
            limiter.Process(output.AsSpan(at, Math.Min(bufferFrames * 2, output.Length - at)));
        }
        return output;
    }

    private static double PeakSeconds(SoundClip clip)
    {
        int at = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            // Widened to int because Math.Abs on a short throws for -32768. The strict comparison
            // keeps the earliest of equal peaks.
            if (Math.Abs((int)clip.Samples[i]) > Math.Abs((int)clip.Samples[at]))
            {
                at = i;
            }
        }
        return (double)at / clip.SampleRate;
    }

    // the worst case: the loudest moments of three sounds fall together (a snap, the celebration, a tap)
    [Theory]
    [InlineData("chime-1", "win")]
    [InlineData("chime-2", "chime-3")]
    [InlineData("win", "pop")]
    public void SoundsWhoseLoudestMomentsMeetStayUnderTheCeiling(string first, string second)
    {
        var a = SoundAssets.Sound(first);
        var b = SoundAssets.Sound(second);
        var tap = SoundAssets.Sound("tap");
        // The latest peak sets the meeting point, so no start is negative: peaks at 0.02, 0.30 and
        // 0.01 s give starts of 0.28, 0 and 0.29 s.
        double meet = new[] { PeakSeconds(a), PeakSeconds(b), PeakSeconds(tap) }.Max();
        var mix = Mix((a, meet - PeakSeconds(a)), (b, meet - PeakSeconds(b)), (tap, meet - PeakSeconds(tap)));
        // Without an overload the ceiling check below would pass even for a limiter that does
        // nothing.
        Assert.True(Peak(mix) > 1f, $"the mix should go over full scale unlimited, it peaks at {Peak(mix)}");

        // The lower bound stops a limiter that nearly mutes the sound from passing.
        Assert.InRange(Peak(Limited(mix)), 0.5f, PeakLimiter.Ceiling);
    }

    [Theory]
    [InlineData("chime-1")]
    [InlineData("win")]
    [InlineData("pop")]
    public void ASoundHeardAloneComesOutUnchanged(string name)
    {
        var mix = Mix((SoundAssets.Sound(name), 0));

        // Exact equality rules out a delay as well as a gain slightly under one.
        Assert.Equal(mix, Limited(mix));
    }

    [Fact]
    public void AfterALoudMomentTheGainComesBackAndLaterSoundsAreUntouched()
    {
        var chime = SoundAssets.Sound("chime-1");
        var mix = Mix((chime, 0), (SoundAssets.Sound("win"), 0), (chime, 3.0));
        // Index of the second chime's first sample: 3 s × 44100 frames × 2 channels = 264600.
        int later = 3 * Rate * 2;

        var output = Limited(mix);

        Assert.True(Peak(output.AsSpan(0, later)) <= PeakLimiter.Ceiling);
        Assert.Equal(mix[later..], output[later..]);
    }
}
