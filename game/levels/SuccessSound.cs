using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Game.Levels;

/// <summary>The sound of a snap: one of the clips, picked at random, on the player; none when there are no clips.</summary>
internal static class SuccessSound
{
    public static void Play(AudioPlayer source, SoundClip[]? correct, IRandomSource random)
    {
        if (correct is not { Length: > 0 } clips)
        {
            return;
        }
        int i = random.Range(0, clips.Length);
        source.Clip = clips[i];
        source.Play();
    }
}
