using System.Numerics;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Headless;

/// <summary>
/// No window: a scripted pointer and keyboard, a fixed time step and recorded sound (whose clock moves on one step a
/// frame). Each queued step sets the input of one frame; with the queue empty the input stays as the last step left it.
/// </summary>
public sealed class HeadlessBackend(double frameSeconds = 1.0 / 60) : IBackend
{
    private readonly Queue<Action<InputSnapshot>> _script = new();
    private bool _closed;
    private Scene? _drawn;

    public RecordingAudioOutput RecordedAudio { get; } = new();
    public IAudioOutput Audio => RecordedAudio;
    public bool Fullscreen { get; set; }
    public double FrameSeconds { get; } = frameSeconds;
    public int Presented { get; private set; }
    public List<string> ScenesStarted { get; } = [];

    /// <summary>Called as each frame is drawn, with what is drawn (a test records what the player would see).</summary>
    public Action<Scene, InteractionState>? Drawing { get; set; }

    /// <summary>Queues the input of the next frame.</summary>
    public void Enqueue(Action<InputSnapshot> frame) => _script.Enqueue(frame);

    public int PendingFrames => _script.Count;

    public void PointerDown(Vector2 p) => Enqueue(i => { i.Pointer = p; i.PrimaryDown = true; });

    public void PointerMove(Vector2 p) => Enqueue(i => i.Pointer = p);

    public void PointerUp() => Enqueue(i => i.PrimaryDown = false);

    public void Key(Key key, bool shift = false) => Enqueue(i =>
    {
        i.Shift = shift;
        i.PressKey(key);
    });

    /// <summary>Types <paramref name="text"/> in one frame ('\b' is backspace).</summary>
    public void Type(string text) => Enqueue(i =>
    {
        foreach (char c in text)
        {
            i.Type(c);
        }
    });

    public void KeyUp(Key key) => Enqueue(i => i.SetKeyDown(key, false));

    /// <summary>The system's key repeat fires for a held key (it stays down).</summary>
    public void KeyRepeat(Key key, bool shift = false) => Enqueue(i =>
    {
        i.Shift = shift;
        i.RepeatKey(key);
    });

    /// <summary>The player closes the window: the next poll says so.</summary>
    public void CloseWindow() => Enqueue(_ => _closed = true);

    public void Idle(int frames = 1)
    {
        for (int n = 0; n < frames; n++)
        {
            Enqueue(_ => { });
        }
    }

    public bool Poll(InputSnapshot input)
    {
        RecordedAudio.Advance(FrameSeconds);
        if (_script.TryDequeue(out var step))
        {
            step(input);
        }
        return !_closed;
    }

    public void SceneStarted(Scene scene) => ScenesStarted.Add(scene.Name);

    public void SceneEnded(Scene scene)
    {
    }

    public bool HasDrawn(Scene scene) => ReferenceEquals(_drawn, scene);

    public void Present(Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays, SceneTransition transition)
    {
        Presented++;
        _drawn = scene;
        Drawing?.Invoke(scene, ui);
        scene.Dirty.Clear();
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen)
            {
                overlays[i].Layer.Dirty.Clear();
                overlays[i].Presented();
            }
        }
    }

    public double EndFrame() => FrameSeconds;

    public void Dispose()
    {
    }
}
