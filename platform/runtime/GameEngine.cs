using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;
using ShadowMatch.Platform.Storage;

namespace ShadowMatch.Platform.Runtime;

/// <summary>
/// Runs the scene list. One frame: input → per-object platform steps (ad events) → every controller's frame call
/// in scene order → a requested scene load → draw.
/// </summary>
public sealed class GameEngine : ISceneLoader, IGameServices
{
    private readonly IBackend _backend;
    private readonly IUrlOpener _urls;
    private readonly InputSnapshot _input = new();
    private readonly PointerState _pointer = new();
    private readonly List<IOverlay> _overlays = [];
    private readonly SoundCache _sounds = new();
    private readonly HandlerInvoker _invoker;
    private SceneEntry? _pending;
    private Scene? _scene;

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
        Router = new PointerRouter(_invoker, _pointer, new InteractionState());
        Context = new ControllerContext(this, prefs, _pointer, log, random ?? new SystemRandomSource(), this, Services);
        CurrentInput = _input;
    }

    public SceneCatalog Catalog { get; }
    public EngineDiagnostics Diagnostics { get; }
    public IPreferenceStore Prefs { get; }
    public ServiceRegistry Services { get; } = new();
    public ControllerContext Context { get; }
    public PointerRouter Router { get; }

    public Scene Scene => _scene ?? throw new InvalidOperationException("no scene has been started");

    public long FrameCount { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The input of the frame being run (platform packages read held keys from it, such as the back key).</summary>
    public InputSnapshot CurrentInput { get; private set; }

    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Makes the scene at <paramref name="entry"/> active at once (start of the game).</summary>
    public void Start(SceneEntry entry) => Switch(entry);

    /// <summary>Runs until the game quits or the window closes.</summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        double dt = 1.0 / 60;
        while (!QuitRequested && FrameCount < maxFrames)
        {
            _input.BeginFrame();
            if (!_backend.Poll(_input))
            {
                break;
            }
            Step(_input, dt);
            Present();
            dt = _backend.EndFrame();
        }
    }

    /// <summary>One frame without drawing (the headless harness calls this).</summary>
    // made once: a method group passed per call would allocate a delegate every frame
    private readonly Action<SceneObject, string, Exception> _reportFrameStep;

    public void Step(InputSnapshot input, double dt)
    {
        var scene = Scene;
        CurrentInput = input;
        FrameCount++;
        var overlay = TopOpenOverlay();
        if (overlay is not null)
        {
            overlay.HandleInput(input, dt);
        }
        else
        {
            Router.Process(scene, input, dt);
        }

        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i].RunFrameSteps(_reportFrameStep);
        }
        var controllers = scene.Controllers;
        for (int i = 0; i < controllers.Count; i++)
        {
            _invoker.CallFrame(controllers[i]);
        }

        if (_pending is { } next)
        {
            _pending = null;
            Switch(next);
        }
    }

    /// <summary>Hands the frame to the backend to draw (the headless harness calls this after each step).</summary>
    public void Present() => _backend.Present(Scene, Router.State, _overlays);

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

    private void Switch(SceneEntry entry)
    {
        if (_scene is { } old)
        {
            foreach (var c in old.Controllers)
            {
                _invoker.Call(c, c.OnSceneEnd, nameof(Controller.OnSceneEnd));
            }
            old.Ended = true;
            Router.Reset();
            _backend.Audio.StopAll();
            _backend.SceneEnded(old);
            Diagnostics.SceneEnded();
        }

        var scene = SceneFactory.Build(entry, Catalog, Context, _backend.Audio, _sounds);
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

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string address) => _urls.Open(address);
}
