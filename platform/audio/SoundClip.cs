namespace ShadowMatch.Platform.Audio;

/// <summary>A decoded sound: mono, 16-bit PCM, ready to hand to an audio output.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, short[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    /// <summary>Short name of the sound, e.g. "chime-1" for sounds/chime-1.tone.json.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Mono samples, full scale ±32767.</summary>
    public short[] Samples { get; }

    public double DurationSeconds => (double)Samples.Length / SampleRate;
}
