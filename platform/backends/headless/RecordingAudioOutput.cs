using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Backends.Headless;

/// <summary>Remembers every clip played, in order, and the master volume it played at, instead of making a sound.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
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

    public void Play(int playerId, SoundClip clip) => Played.Add((playerId, clip, _volume));

    public void StopAll()
    {
    }
}
