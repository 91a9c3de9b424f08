using System.Collections.Concurrent;

namespace ShadowMatch.Platform.Audio;

/// <summary>Sound clips by asset path, made once (synthesis takes a few milliseconds) and kept: the game has a handful.</summary>
public sealed class SoundCache
{
    private readonly ConcurrentDictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    public SoundClip Get(string fullPath) => _clips.GetOrAdd(fullPath, SoundLoader.Load);
}
