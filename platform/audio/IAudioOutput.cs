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
}
