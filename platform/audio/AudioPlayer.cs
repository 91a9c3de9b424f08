namespace ShadowMatch.Platform.Audio;

/// <summary>A scene object's sound player: give it a clip, then play it.</summary>
public sealed class AudioPlayer
{
    private static int s_nextId;
    private readonly IAudioOutput _output;

    internal AudioPlayer(IAudioOutput output)
    {
        _output = output;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public SoundClip? Clip { get; set; }

    /// <summary>Starts the current clip at once; nothing happens without a clip.</summary>
    public void Play()
    {
        if (Clip is { } clip)
        {
            _output.Play(Id, clip);
        }
    }
}
