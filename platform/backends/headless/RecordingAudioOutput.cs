using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Backends.Headless;

/// <summary>Remembers every clip played, in order, instead of making a sound.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(int Player, SoundClip Clip)> Played { get; } = [];

    public void Play(int playerId, SoundClip clip) => Played.Add((playerId, clip));

    public void StopAll()
    {
    }
}
