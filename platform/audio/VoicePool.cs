namespace ShadowMatch.Platform.Audio;

/// <summary>
/// Which of a sound output's few voices sounds each clip, so that a child tapping fast never hears more than
/// <see cref="Count"/> sounds at once. A player's new clip takes the voice of its previous one and cuts it (one clip
/// per player at a time); another player's takes a silent voice, else the voice that started longest ago. When a
/// scene ends its long clips stop, and the short ones ring out to their end, belonging to no player any more.
/// Time is the output's own clock, in seconds.
/// </summary>
public sealed class VoicePool
{
    /// <summary>Sounds heard at once, at most.</summary>
    public const int DefaultVoices = 3;

    /// <summary>A clip at most this long is a one-shot and rings out across a scene switch; a longer one stops with its scene.</summary>
    public const double OneShotSeconds = 3.0;

    private const int NoPlayer = 0; // player ids start at 1

    private readonly Voice[] _voices;

    public VoicePool(int voices = DefaultVoices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voices);
        _voices = new Voice[voices];
    }

    public int Count => _voices.Length;

    /// <summary>
    /// Gives <paramref name="clip"/> of <paramref name="player"/> a voice, starting <paramref name="now"/>; the
    /// caller stops whatever that voice still sounded (<see cref="VoiceStart.Cut"/>) and starts the clip on it.
    /// </summary>
    public VoiceStart Start(int player, SoundClip clip, double now)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int chosen = -1;
        for (int i = 0; i < _voices.Length && chosen < 0; i++)
        {
            if (_voices[i].Player == player && IsSounding(i, now))
            {
                chosen = i;
            }
        }
        for (int i = 0; i < _voices.Length && chosen < 0; i++)
        {
            if (!IsSounding(i, now))
            {
                chosen = i;
            }
        }
        if (chosen < 0)
        {
            chosen = 0;
            for (int i = 1; i < _voices.Length; i++)
            {
                if (_voices[i].Started < _voices[chosen].Started)
                {
                    chosen = i;
                }
            }
        }
        var cut = IsSounding(chosen, now) ? _voices[chosen].Clip : null;
        _voices[chosen] = new Voice(player, clip, now, now + clip.DurationSeconds);
        return new VoiceStart(chosen, cut);
    }

    /// <summary>Whether voice <paramref name="voice"/> is still sounding its clip at <paramref name="now"/>.</summary>
    public bool IsSounding(int voice, double now) => _voices[voice].Clip is not null && now < _voices[voice].Ends;

    /// <summary>The clip voice <paramref name="voice"/> sounds, or sounded last; null before its first.</summary>
    public SoundClip? ClipOf(int voice) => _voices[voice].Clip;

    /// <summary>
    /// The scene ended at <paramref name="now"/>: the voices of long clips are silenced and returned, for the caller
    /// to stop; one-shots ring out, and no player's next clip cuts them any more.
    /// </summary>
    public IReadOnlyList<int> EndScene(double now)
    {
        List<int>? stop = null;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!IsSounding(i, now))
            {
                continue;
            }
            var v = _voices[i];
            if (v.Clip!.DurationSeconds > OneShotSeconds)
            {
                (stop ??= []).Add(i);
                _voices[i] = v with { Ends = now };
            }
            else
            {
                _voices[i] = v with { Player = NoPlayer };
            }
        }
        return stop ?? (IReadOnlyList<int>)[];
    }

    private readonly record struct Voice(int Player, SoundClip? Clip, double Started, double Ends);
}

/// <param name="Voice">The voice the clip starts on.</param>
/// <param name="Cut">The clip that voice was still sounding, which the new one cuts; null when it was silent.</param>
public readonly record struct VoiceStart(int Voice, SoundClip? Cut);
