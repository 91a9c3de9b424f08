namespace ShadowMatch.Platform.Audio;

/// <summary>
/// The sound device of a backend. Each player plays one clip at a time, and at most a few clips sound at once
/// (<see cref="VoicePool"/>).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at once on player <paramref name="playerId"/>, cutting what that player played before.</summary>
    void Play(int playerId, SoundClip clip);

    /// <summary>
    /// The scene ended: its long clips stop; one-shots already playing ring out to their end
    /// (<see cref="VoicePool.OneShotSeconds"/>).
    /// </summary>
    void EndScene();

    /// <summary>
    /// The master volume of every player, from 0 (silent) to 1 (as the clips were made); a value outside is taken as
    /// the nearer end. A change takes effect at once, on sounds already playing too.
    /// </summary>
    float Volume { get; set; }
}
