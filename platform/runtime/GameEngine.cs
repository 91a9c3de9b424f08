using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Runtime;

/// <summary>
/// Runs the scene list. One frame (<see cref="Frame"/>): input → per-object platform steps (ad events) → every
/// controller's frame call in scene order → motion (<see cref="SceneMotion"/>, drawing only) → a requested scene load
/// → draw → the scene's stage (<see cref="SceneStage"/>). A scene load ends the old scene's controllers, then creates
/// and sets up the new ones, at once; the new scene is first drawn after its first frame call, fading in over the old
/// one (<see cref="SceneTransition"/>). What it shows and plays of its own waits for the screen: its start sound
/// comes with the first frame that shows it, and the ad package delivers its ads once it is shown in full.
/// </summary>
public sealed class GameEngine : ISceneLoader, IGameServices
{
    private readonly IBackend _backend;
    private readonly IUrlOpener _urls;
    private readonly InputSnapshot _input = new();
    private readonly PointerState _pointer = new();
    private readonly List<IOverlay> _overlays = [];
    private readonly SceneSoundPlayer _sceneSounds;
    private readonly HandlerInvoker _invoker;
    private readonly PointerRouter _router;
    private readonly TypedKeys _typed;
    private bool _motionStill;
    private readonly SwitchScanner _scanner;
    private readonly GrownUpGate _gate;
    private readonly DwellDriver _dwell;
    // made once: a method group passed per call would allocate a delegate every frame
    private readonly Action<SceneObject, string, Exception> _reportFrameStep;
    private SceneEntry? _pending;
    private (IPreferenceStore Prefs, ISettingsStore Settings)? _nextStores;
    private Scene? _scene;
    private bool _sceneStepped;
    private IOverlay? _inputTarget;
    private readonly Scene _unseen = new(-1, "Unseen"); // nothing to press: input while a new scene is not shown yet
    private System.Numerics.Vector2 _lastPointer;
    private float _volume;
    private bool _calmHeard;

    public GameEngine(SceneCatalog catalog, IBackend backend, IPreferenceStore prefs, IDebugLog log, EngineDiagnostics diagnostics,
        IRandomSource? random = null, IUrlOpener? urls = null)
    {
        Catalog = catalog;
        _backend = backend;
        _urls = urls ?? new DesktopUrlOpener(diagnostics);
        Diagnostics = diagnostics;
        Prefs = prefs;
        _invoker = new HandlerInvoker(diagnostics);
        _reportFrameStep = _invoker.Report;
        _sceneSounds = new SceneSoundPlayer(backend.Audio, diagnostics);
        Interaction = new Interaction(_invoker, _pointer, _sceneSounds, Snap);
        var typed = new TypedKeys(() => CurrentInput!);
        _typed = typed;
        _router = new PointerRouter(Interaction, () => typed.Capturing);
        _scanner = new SwitchScanner(Interaction, _router, Scan, new AudioPlayer(backend.Audio), diagnostics);
        _dwell = new DwellDriver(Interaction, Dwell, diagnostics);
        Services.Add(Scan);
        Services.Add(Snap);
        Services.Add(Look);
        Services.Add(MotionSettings);
        Services.Add(typed);
        random ??= new SystemRandomSource();
        _gate = new GrownUpGate(Interaction, random, diagnostics);
        Interaction.Gate = _gate;
        _gate.Layer.Interaction = Interaction.State;
        _overlays.Add(_gate);
        Services.Add(Dwell);
        Services.Add(Presses);
        Services.Add(Interaction); // a practice scene moves a figure itself, as a tap would
        Context = new ControllerContext(this, prefs, _pointer, log, random, this, Services);
        CurrentInput = _input;
        _volume = backend.Audio.Volume;
    }

    public SceneCatalog Catalog { get; }
    public EngineDiagnostics Diagnostics { get; }
    /// <summary>The preference store the controllers of the scene being played were given.</summary>
    public IPreferenceStore Prefs { get; private set; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>The platform as the controllers of the scene being played reach it.</summary>
    public ControllerContext Context { get; private set; }

    /// <summary>
    /// From the next scene load on, controllers are given these stores instead (another player's): the scene being
    /// played keeps the ones it was set up with, so no scene ever writes to two players' files.
    /// </summary>
    public void UseStores(IPreferenceStore prefs, ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(settings);
        _nextStores = (prefs, settings);
    }

    /// <summary>Switch scanning: on or off, one switch or two, its times and its tick (controllers reach it as a service).</summary>
    public ScanSettings Scan { get; } = new();

    /// <summary>Snap help: how far from a place a release is still taken there (controllers reach it as a service).</summary>
    public SnapHelp Snap { get; } = new();

    /// <summary>Whether decoys show, and high contrast: taken by each scene as it is built (controllers reach it as a service).</summary>
    public SceneLook Look { get; } = new();

    /// <summary>Calm and the idle hint's time (controllers reach it as a service); calm also softens every sound.</summary>
    public MotionSettings MotionSettings { get; } = new();

    /// <summary>Dwell: resting the pointer acts as a press, on or off, and its time and radius (controllers reach it as a service).</summary>
    public DwellSettings Dwell { get; } = new();

    /// <summary>Whether the switch was pressed this frame (controllers reach it as a service).</summary>
    public SwitchPresses Presses { get; } = new();

    /// <summary>What is held, lifted, pressed and focused, and the operations that change it.</summary>
    public Interaction Interaction { get; }

    /// <summary>How fast motion runs against the frame clock: 1 as tuned, below 1 slow motion (to look at it closely).</summary>
    public double MotionSpeed { get; set; } = 1;

    /// <summary>How the screen goes from the last scene to this one (drawing only).</summary>
    public SceneTransition Transition { get; } = new();

    public Scene Scene => _scene ?? throw new InvalidOperationException("no scene has been started");

    public long FrameCount { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The input of the frame being run (platform packages read held keys from it, such as the back key).</summary>
    public InputSnapshot CurrentInput { get; private set; }

    /// <summary>The grown-up gate before every way out of the child's world; above every other overlay.</summary>
    public GrownUpGate Gate => _gate;

    /// <summary>Adds a layer above the scene (the grown-up gate stays above it).</summary>
    public void AddOverlay(IOverlay overlay)
    {
        overlay.Layer.Interaction = Interaction.State;
        _overlays.Insert(_overlays.Count - 1, overlay);
    }

    /// <summary>Makes the scene at <paramref name="entry"/> active at once (start of the game).</summary>
    public void Start(SceneEntry entry)
    {
        if (MotionSettings.Calm != _calmHeard)
        {
            ApplyVolume(); // calm is heard from the first sound on
        }
        Switch(entry, starting: true);
    }

    /// <summary>
    /// Runs until the game quits or the window closes; the scene being played then gets its scene-end calls, before
    /// the caller closes the window.
    /// </summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        double dt = 1.0 / 60;
        while (!QuitRequested && FrameCount < maxFrames && Frame(dt))
        {
            dt = _backend.EndFrame();
        }
        EndScene();
    }

    /// <summary>One whole frame: read the devices, step, draw. False once the window has been closed.</summary>
    public bool Frame(double dt)
    {
        _input.BeginFrame();
        if (!_backend.Poll(_input))
        {
            if (!AskBeforeLeaving)
            {
                return false;
            }
            // classroom mode: the window manager's close goes through the gate like every other way out
            Diagnostics.Trace("close-requested");
            _gate.AskToLeave(() => QuitRequested = true);
        }
        Step(_input, dt);
        Present();
        FollowStage();
        return true;
    }

    /// <summary>One frame without reading the devices or drawing (benchmarks step the engine work alone).</summary>
    public void Step(InputSnapshot input, double dt)
    {
        var scene = Scene;
        CurrentInput = input;
        FrameCount++;
        _gate.Tick(dt);
        if (MotionSettings.Calm != _calmHeard)
        {
            ApplyVolume();
        }
        var overlay = TopOpenOverlay();
        if (!ReferenceEquals(overlay, _inputTarget))
        {
            // an overlay opened or closed over what the player was doing: it is cut short, not carried across
            _inputTarget = overlay;
            Interaction.Interrupt();
            _router.Reset();
            _dwell.Reset();
        }
        bool scanning = _scanner.Plays(scene);
        if (!scanning)
        {
            _scanner.Stop();
        }
        else
        {
            _dwell.Stop(); // the scan plays the scene: a resting pointer does not act
        }
        if (Transition.Holding is not null)
        {
            // the old scene is still what the player sees (a solved level, a moment before the next one fades in):
            // the new scene's buttons, not on screen yet, take no press; the device's state is still followed, so a
            // press begun now is not taken for a new one once the scene shows
            _router.Process(_unseen, input, dt, keys: false);
            _dwell.Reset();
        }
        else if (overlay is null)
        {
            if (scanning)
            {
                _scanner.Process(scene, input, dt, stepping: true);
            }
            else
            {
                _router.Process(scene, input, dt);
                Dwelling(scene, input, dt);
            }
        }
        else if (overlay.BeforeInput(input))
        {
            // the scan stands still while an overlay shows, its ring on the overlay's own quick control, unless the
            // overlay is played as a scene (the grown-up gate's keys)
            if (scanning)
            {
                _scanner.Process(overlay.Layer, input, dt, stepping: overlay.TakesKeys);
            }
            else
            {
                _router.Process(overlay.Layer, input, dt, keys: overlay.TakesKeys);
                Dwelling(overlay.Layer, input, dt);
            }
        }

        Presses.Read(input, dt, Scan.TremorSeconds, counts: Transition.Holding is null && overlay is null);
        scene.RunFrameSteps(_reportFrameStep);
        var controllers = scene.ControllerList;
        for (int i = 0; i < controllers.Count; i++)
        {
            _invoker.CallFrame(controllers[i]);
        }
        _sceneStepped = true;
        StepMotion(scene, input, dt);

        if (_pending is { } next)
        {
            _pending = null;
            Switch(next);
        }
    }

    /// <summary>With dwell on, a pointer resting on <paramref name="target"/> acts there, after the pointer router has had the frame.</summary>
    private void Dwelling(Scene target, InputSnapshot input, double dt)
    {
        if (Dwell.On)
        {
            _dwell.Process(target, input, dt);
        }
        else
        {
            _dwell.Stop();
        }
    }

    /// <summary>
    /// Motion runs on the frame clock: a held old scene first (the new one starts moving once it shows), then the
    /// fade, then the scene's own motion. Any press, move or key ends an idle hint.
    /// </summary>
    private void StepMotion(Scene scene, InputSnapshot input, double dt)
    {
        dt *= MotionSpeed;
        bool touched = input.PrimaryDown || input.PrimaryReleased || input.Pointer != _lastPointer || input.KeysPressed.Count > 0 || input.KeysRepeated.Count > 0 || input.Typed.Count > 0;
        _lastPointer = input.Pointer;
        bool holding = Transition.Holding is not null;
        Transition.Step(dt);
        if (!holding)
        {
            scene.Motion.Step(dt, touched);
            TraceStill(scene);
        }
    }

    /// <summary>Each time the scene's motion comes to rest (the first time after the scene loads too), the trace says so.</summary>
    private void TraceStill(Scene scene)
    {
        bool still = scene.Motion.IsStill;
        if (still != _motionStill)
        {
            _motionStill = still;
            if (still)
            {
                Diagnostics.Trace($"motion-still {scene.Position} {scene.Name}");
            }
        }
    }

    /// <summary>
    /// Hands the frame to the backend to draw. A scene whose controllers have not had their first frame call yet is
    /// not drawn (the screen keeps the last frame): what they set up there, such as which levels are open, is never
    /// shown stale. While the transition holds the old scene, the old scene is drawn.
    /// </summary>
    private void Present()
    {
        if (Transition.Holding is { } old)
        {
            _backend.Present(old, Interaction.State, _overlays, Transition);
        }
        else if (_sceneStepped)
        {
            _backend.Present(Scene, Interaction.State, _overlays, Transition);
        }
    }

    /// <summary>
    /// After the draw: the scene comes onto the screen stage by stage. It is shown once the backend has put it on
    /// screen whole and it is what the player sees (held no longer, its fade-in half way): then the trace says so and
    /// its start sound plays. It is shown in full once its fade is over, and at rest once its own motion is still.
    /// </summary>
    private void FollowStage()
    {
        if (!_sceneStepped || _scene is not { } scene)
        {
            return;
        }
        if (scene.Stage == SceneStage.Unseen)
        {
            if (!Transition.ShowsNewScene || !_backend.HasDrawn(scene))
            {
                return;
            }
            scene.Stage = SceneStage.Shown;
            Diagnostics.Trace($"scene-drawn {scene.Position} {scene.Name}");
            _sceneSounds.Shown(scene);
        }
        if (scene.Stage == SceneStage.Shown && Transition.Done)
        {
            scene.Stage = SceneStage.InFull;
        }
        if (scene.Stage == SceneStage.InFull && scene.Motion.IsStill)
        {
            scene.Stage = SceneStage.AtRest;
        }
    }

    private IOverlay? TopOpenOverlay()
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            if (_overlays[i].IsOpen)
            {
                return _overlays[i];
            }
        }
        return null;
    }

    /// <summary>
    /// The scene being played ends: its controllers' scene-end calls, then nothing of it takes input, and its long
    /// sounds stop (short ones already playing, such as the chime of the snap that solved a level, ring out).
    /// </summary>
    private void EndScene()
    {
        if (_scene is not { Ended: false } old)
        {
            return;
        }
        foreach (var c in old.Controllers)
        {
            _invoker.Call(c, c.OnSceneEnd, nameof(Controller.OnSceneEnd));
        }
        old.Ended = true;
        _typed.Capturing = false;
        _router.Reset();
        _dwell.Reset();
        Interaction.Reset();
        _backend.Audio.EndScene();
        _backend.SceneEnded(old);
        Diagnostics.SceneEnded();
    }

    private void Switch(SceneEntry entry, bool starting = false)
    {
        if (!starting && _scene is { } old)
        {
            Transition.Begin(old, Catalog.Motion);
        }
        EndScene();
        _sceneStepped = false;
        _motionStill = false;
        if (_nextStores is { } stores)
        {
            _nextStores = null;
            Prefs = stores.Prefs;
            Context = new ControllerContext(this, stores.Prefs, _pointer, Context.Log, Context.Random, this, Services, stores.Settings);
        }
        var scene = SceneFactory.Build(entry, Catalog, Context, _backend.Audio, Catalog.Sounds, Look, MotionSettings);
        scene.Interaction = Interaction.State;
        _scene = scene;
        foreach (var c in scene.Controllers)
        {
            _invoker.Call(c, c.OnCreate, nameof(Controller.OnCreate));
        }
        foreach (var c in scene.Controllers)
        {
            _invoker.Call(c, c.OnSetUp, nameof(Controller.OnSetUp));
        }
        _backend.SceneStarted(scene);
        Diagnostics.Trace($"scene-loaded {scene.Position} {scene.Name}");
    }

    public void LoadScene(int position)
    {
        if (Catalog.Get(position) is { } entry)
        {
            _pending = entry;
        }
        else
        {
            Diagnostics.Warn($"error: there is no scene at position {position}");
        }
    }

    public void LoadScene(string name)
    {
        if (Catalog.Get(name) is { } entry)
        {
            _pending = entry;
        }
        else
        {
            Diagnostics.Warn($"error: there is no scene named \"{name}\"");
        }
    }

    /// <summary>
    /// Classroom mode: the game ends only through the grown-up gate. A close request of the window opens the gate, and
    /// so does a request to quit that does not come from a control the gate has just let through (the back key of the
    /// ad test pages).
    /// </summary>
    public bool AskBeforeLeaving { get; set; }

    public void Quit()
    {
        if (AskBeforeLeaving && !_gate.Passing)
        {
            _gate.AskToLeave(() => QuitRequested = true);
            return;
        }
        QuitRequested = true;
    }

    public void OpenUrl(string address) => _urls.Open(address);

    public bool Fullscreen
    {
        get => _backend.Fullscreen;
        set => _backend.Fullscreen = value;
    }

    /// <summary>The volume chosen; in calm the sound is played <see cref="MotionSettings.CalmGain"/> as loud (6 dB softer).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = MasterVolume.Clamp(value);
            ApplyVolume();
        }
    }

    private void ApplyVolume()
    {
        _calmHeard = MotionSettings.Calm;
        _backend.Audio.Volume = _calmHeard ? _volume * MotionSettings.CalmGain : _volume;
    }
}
