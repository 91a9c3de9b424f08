using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; each of the few voices of a <see cref="VoicePool"/>
/// plays its own alias of it, so a player's new clip cuts only that player's previous one, and a clip still ringing
/// when its scene ends plays on. The mixed output passes a <see cref="PeakLimiter"/> before it reaches the speaker,
/// so voices that meet never clip. The master volume is the device's own, so a change is heard at once, on sounds
/// already playing too. Without a device everything is silent after one warning.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Raylib mixes in 32-bit float, two channels; the rate is the device's own, most often 48 kHz (it only sets how
    // fast the limiter's gain comes back)
    private const int MixChannels = 2;
    private const int MixRate = 48000;

    /// <summary>The one line when no sound device can be opened.</summary>
    public const string NoDeviceMessage =
        "warning: no sound device was found, so the game plays without sound. To hear it, plug in or switch on speakers or headphones (and check the computer's sound is not turned off), then start the game again.";

    // one device, one mix: the callback the device's thread calls reaches it through here
    private static readonly PeakLimiter s_limiter = new(MixRate, MixChannels);

    private readonly Dictionary<SoundClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int Voice, SoundClip Clip), Sound> _aliases = [];
    private readonly VoicePool _voices = new();
    private readonly Sound?[] _onVoice;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Task<bool> _opening;
    private readonly Lock _volumeGate = new();
    private float _volume = 1f;
    private bool _deviceReady;
    private bool _closed;

    /// <summary>Opens the sound device on another thread (it takes a while, and the window opens meanwhile).</summary>
    public RaylibAudioOutput(EngineDiagnostics diagnostics)
    {
        _onVoice = new Sound?[_voices.Count];
        _opening = Task.Run(() =>
        {
            AlsaQuiet.Install();
            Raylib_cs.Raylib.InitAudioDevice();
            bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (!ready)
            {
                diagnostics.Warn(NoDeviceMessage);
                return false;
            }
            Raylib_cs.Raylib.AttachAudioMixedProcessor(&Limit);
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

    private double Now => _clock.Elapsed.TotalSeconds;

    public void Play(int playerId, SoundClip clip)
    {
        if (!IsOpen || clip.Samples.Length == 0)
        {
            return;
        }
        int voice = _voices.Start(playerId, clip, Now).Voice;
        if (_onVoice[voice] is { } previous)
        {
            Raylib_cs.Raylib.StopSound(previous); // cut, or already over: stopping it again does nothing
        }
        if (!_aliases.TryGetValue((voice, clip), out var alias))
        {
            alias = Raylib_cs.Raylib.LoadSoundAlias(Load(clip));
            _aliases[(voice, clip)] = alias;
        }
        Raylib_cs.Raylib.PlaySound(alias);
        _onVoice[voice] = alias;
    }

    public void EndScene()
    {
        if (!IsOpen)
        {
            return;
        }
        foreach (int voice in _voices.EndScene(Now))
        {
            if (_onVoice[voice] is { } sound)
            {
                Raylib_cs.Raylib.StopSound(sound);
                _onVoice[voice] = null;
            }
        }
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

    /// <summary>Called by the sound device's thread with each mixed buffer, before it goes out.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(void* buffer, uint frames) =>
        s_limiter.Process(new Span<float>(buffer, (int)frames * MixChannels));

    public void Dispose()
    {
        if (!IsOpen)
        {
            _closed = true;
            return;
        }
        Raylib_cs.Raylib.DetachAudioMixedProcessor(&Limit);
        foreach (var alias in _aliases.Values)
        {
            Raylib_cs.Raylib.StopSound(alias);
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
        }
        _aliases.Clear();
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
