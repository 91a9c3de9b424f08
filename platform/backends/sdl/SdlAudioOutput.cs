using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Sound through SDL's audio device: each voice of a <see cref="VoicePool"/> is an audio stream bound to the device,
/// so a player's new clip cuts only that player's previous one and a clip still ringing when its scene ends plays on.
/// SDL mixes the streams; the mix passes a <see cref="PeakLimiter"/> before it reaches the speaker. The master
/// volume is the device's gain, heard at once. Without a device everything is silent after one warning.
/// </summary>
internal sealed unsafe class SdlAudioOutput : IAudioOutput, IDisposable
{
    private const int MixChannels = 2;
    private const int MixRate = 48000;

    /// <summary>The one line when no sound device can be opened (the same words as the Raylib window's).</summary>
    public const string NoDeviceMessage =
        "warning: no sound device was found, so the game plays without sound. To hear it, plug in or switch on speakers or headphones (and check the computer's sound is not turned off), then start the game again.";

    // one device, one mix: the callback the device's thread calls reaches it through here
    private static readonly PeakLimiter s_limiter = new(MixRate, MixChannels);

    private readonly VoicePool _voices = new();
    private readonly SDL_AudioStream*[] _streams;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SDL_AudioDeviceID _device;
    private float _volume = 1f;

    public SdlAudioOutput(EngineDiagnostics diagnostics)
    {
        _streams = new SDL_AudioStream*[_voices.Count];
        AlsaQuiet.Install();
        var mix = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = MixChannels, freq = MixRate };
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)
            || (_device = SDL3.SDL_OpenAudioDevice(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &mix)) == 0)
        {
            diagnostics.Warn(NoDeviceMessage);
            return;
        }
        SDL3.SDL_SetAudioPostmixCallback(_device, &Limit, 0);
        var clip = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = 1, freq = MixRate };
        for (int i = 0; i < _streams.Length; i++)
        {
            _streams[i] = SDL3.SDL_CreateAudioStream(&clip, &mix);
            SDL3.SDL_BindAudioStream(_device, _streams[i]);
        }
    }

    private bool IsOpen => _device != 0;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = MasterVolume.Clamp(value);
            if (IsOpen)
            {
                SDL3.SDL_SetAudioDeviceGain(_device, _volume);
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
        var stream = _streams[_voices.Start(playerId, clip, Now).Voice];
        if (stream is null)
        {
            return;
        }
        SDL3.SDL_ClearAudioStream(stream); // cut what the voice played, or nothing when it is over
        var clipFormat = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_S16LE, channels = 1, freq = clip.SampleRate };
        SDL3.SDL_SetAudioStreamFormat(stream, &clipFormat, null);
        fixed (short* samples = clip.Samples)
        {
            SDL3.SDL_PutAudioStreamData(stream, (nint)samples, clip.Samples.Length * sizeof(short));
        }
    }

    public void EndScene()
    {
        if (!IsOpen)
        {
            return;
        }
        foreach (int voice in _voices.EndScene(Now))
        {
            SDL3.SDL_ClearAudioStream(_streams[voice]);
        }
    }

    /// <summary>Called by the sound device's thread with each mixed buffer, before it goes out.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Limit(nint userdata, SDL_AudioSpec* mixFormat, float* buffer, int bytes) =>
        s_limiter.Process(new Span<float>(buffer, bytes / sizeof(float)));

    public void Dispose()
    {
        if (!IsOpen)
        {
            return;
        }
        SDL3.SDL_CloseAudioDevice(_device);
        for (int i = 0; i < _streams.Length; i++)
        {
            if (_streams[i] is not null)
            {
                SDL3.SDL_DestroyAudioStream(_streams[i]);
                _streams[i] = null;
            }
        }
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
