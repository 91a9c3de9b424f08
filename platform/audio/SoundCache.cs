using System.Collections.Concurrent;

namespace ShadowMatch.Platform.Audio;

/// <summary>Sound clips by asset path, made once (synthesis takes a few milliseconds) and kept: the game has a handful.</summary>
public sealed class SoundCache
{
    private readonly ConcurrentDictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    public SoundClip Get(string fullPath) => _clips.GetOrAdd(fullPath, SoundLoader.Load);

    /// <summary>
    /// Makes these sounds now (on a worker, so a scene built later finds them made); one that cannot be made is left
    /// for <see cref="Get"/> to report when a scene asks for it.
    /// </summary>
    public void Prepare(IEnumerable<string> fullPaths)
    {
        foreach (string path in fullPaths)
        {
            try
            {
                Get(path);
            }
            catch (SoundException)
            {
            }
        }
    }
}
