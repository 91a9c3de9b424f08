using Raylib_cs;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; each player plays its own alias of it, so a
/// player's new clip cuts only that player's previous one. The master volume is the device's own, so a change is
/// heard at once, on sounds already playing too. Without a device everything is silent after one warning.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Player, SoundClip Clip), Sound> _aliases = [];
    private readonly Dictionary<int, Sound> _playing = [];
    private readonly Task<bool> _opening;
    private readonly Lock _volumeGate = new();
    private float _volume = 1f;
    private bool _deviceReady;
    private bool _closed;

    /// <summary>Opens the sound device on another thread (it takes a while, and the window opens meanwhile).</summary>
    public RaylibAudioOutput(EngineDiagnostics diagnostics)
    {
        _opening = Task.Run(() =>
        {
            AlsaQuiet.Install();
            Raylib_cs.Raylib.InitAudioDevice();
            bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!ready)
            {
                diagnostics.Warn("warning: no audio device: the game plays on without sound");
                return false;
            }
            // a volume set while the device was opening is applied now; later ones go straight to the device
            lock (_volumeGate)
            {
                _deviceReady = true;
                Raylib_cs.Raylib.SetMasterVolume(_volume);
            }
            return true;
        });
    }

    private bool IsOpen
    {
        get
        {
            if (_closed)
            {
                return false;
            }
            if (!_opening.IsCompleted)
            {
                _opening.Wait(TimeSpan.FromSeconds(5)); // only when a sound is asked for in the first moments
            }
            return _opening.IsCompletedSuccessfully && _opening.Result;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            lock (_volumeGate)
            {
                _volume = MasterVolume.Clamp(value);
                if (_deviceReady && !_closed)
                {
                    Raylib_cs.Raylib.SetMasterVolume(_volume);
                }
            }
        }
    }

    public void Play(int playerId, SoundClip clip)
    {
        if (!IsOpen || clip.Samples.Length == 0)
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
        if (!IsOpen)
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
        if (!IsOpen)
        {
            _closed = true;
            return;
        }
        StopAll();
        foreach (var sound in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }
        _sounds.Clear();
        lock (_volumeGate)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            _closed = true;
        }
    }
}
