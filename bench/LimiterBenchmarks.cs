using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Bench;

/// <summary>
/// The peak limiter on one buffer of the sound device's mix (1024 stereo frames, about 21 ms at 48 kHz), as the
/// device's thread runs it: a mix too loud (the gain dips and comes back) and a quiet one (passed through).
/// </summary>
[MemoryDiagnoser]
public class LimiterBenchmarks
{
    private const int Frames = 1024;
    private readonly PeakLimiter _limiter = new(48000, 2);
    private readonly float[] _loud = new float[Frames * 2];
    private readonly float[] _quiet = new float[Frames * 2];
    private readonly float[] _buffer = new float[Frames * 2];

    [GlobalSetup]
    public void SetUp()
    {
        for (int i = 0; i < Frames; i++)
        {
            float x = MathF.Sin(i * 2 * MathF.PI * 523.25f / 48000);
            _loud[2 * i] = _loud[2 * i + 1] = 1.6f * x;
            _quiet[2 * i] = _quiet[2 * i + 1] = 0.4f * x;
        }
    }

    [Benchmark]
    public float LoudMix()
    {
        _loud.CopyTo(_buffer, 0);
        _limiter.Process(_buffer);
        return _buffer[^1];
    }

    [Benchmark]
    public float QuietMix()
    {
        _quiet.CopyTo(_buffer, 0);
        _limiter.Process(_buffer);
        return _buffer[^1];
    }
}
