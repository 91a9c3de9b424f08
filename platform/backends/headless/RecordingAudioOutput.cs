using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Backends.Headless;

/// <summary>
/// Remembers every clip played, in order, instead of making a sound, and which are sounding at each moment of its
/// clock (the headless backend moves it on by one time step a frame), through the same voices as a real device, and
/// the master volume each played at.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly VoicePool _voices = new();
    private float _volume = 1f;

    public List<(int Player, SoundClip Clip, float Volume)> Played { get; } = [];

    /// <summary>Every master volume set, in order.</summary>
    public List<float> VolumeChanges { get; } = [];

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = MasterVolume.Clamp(value);
            VolumeChanges.Add(_volume);
        }
    }

    /// <summary>Clips silenced before their end: cut by their player's next clip or by the voice limit, or stopped with their scene.</summary>
    public List<SoundClip> Stopped { get; } = [];

    /// <summary>Seconds since the output was made.</summary>
    public double Now { get; private set; }

    /// <summary>The clips sounding now, in voice order.</summary>
    public IReadOnlyList<SoundClip> Sounding
    {
        get
        {
            var sounding = new List<SoundClip>();
            for (int i = 0; i < _voices.Count; i++)
            {
                if (_voices.IsSounding(i, Now))
                {
                    sounding.Add(_voices.ClipOf(i)!);
                }
            }
            return sounding;
        }
    }

    /// <summary>Most voices ever heard at one moment.</summary>
    public int MostAtOnce { get; private set; }

    public void Advance(double seconds) => Now += seconds;

    public void Play(int playerId, SoundClip clip)
    {
        Played.Add((playerId, clip, _volume));
        if (_voices.Start(playerId, clip, Now).Cut is { } cut)
        {
            Stopped.Add(cut);
        }
        MostAtOnce = Math.Max(MostAtOnce, Sounding.Count);
    }

    public void EndScene()
    {
        foreach (int voice in _voices.EndScene(Now))
        {
            Stopped.Add(_voices.ClipOf(voice)!);
        }
    }
}
