using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Scenes;

/// <summary>The clips of a scene's own sounds (its "sounds" entry), which the engine plays; null where it names none.</summary>
public sealed record SceneSounds(SoundClip? Start, SoundClip? PickUp, SoundClip? Click)
{
    public static SceneSounds None { get; } = new(null, null, null);
}
