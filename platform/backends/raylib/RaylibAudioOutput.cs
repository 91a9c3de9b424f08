using Raylib_cs;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Runtime;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; each player plays its own alias of it, so a
/// player's new clip cuts only that player's previous one. Without a device everything is silent after one warning.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Player, SoundClip Clip), Sound> _aliases = [];
    private readonly Dictionary<int, Sound> _playing = [];
    private bool _open;

    public RaylibAudioOutput(EngineDiagnostics diagnostics)
    {
        Raylib_cs.Raylib.InitAudioDevice();
        _open = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!_open)
        {
            diagnostics.Warn("warning: no audio device: the game plays on without sound");
        }
    }

    public bool Available => _open;

    public void Play(int playerId, SoundClip clip)
    {
        if (!_open || clip.Samples.Length == 0)
        {
            return;
        }
        if (_playing.TryGetValue(playerId, out var previous))
        {
            Raylib_cs.Raylib.StopSound(previous);
        }
        if (!_aliases.TryGetValue((playerId, clip), out var alias))
        {
            alias = Raylib_cs.Raylib.LoadSoundAlias(Load(clip));
            _aliases[(playerId, clip)] = alias;
        }
        Raylib_cs.Raylib.PlaySound(alias);
        _playing[playerId] = alias;
    }

    public void StopAll()
    {
        if (!_open)
        {
            return;
        }
        // the players of an ended scene are gone: so are their aliases (the clips stay loaded)
        foreach (var alias in _aliases.Values)
        {
            Raylib_cs.Raylib.StopSound(alias);
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
        }
        _aliases.Clear();
        _playing.Clear();
    }

    private Sound Load(SoundClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        StopAll();
        foreach (var sound in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _open = false;
    }
}
