using ShadowMatch.Platform.Motion;

namespace ShadowMatch.Platform.Scenes;

/// <summary>The active scene: its objects in draw order and the controllers they carry.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Controller> _controllers = [];
    private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);

    // the objects that have frame steps, in draw order, and where the frame's run of them is (-1: not running)
    private readonly List<SceneObject> _stepped = [];
    private int _steppingAt = -1;

    internal Scene(int position, string name, MotionTable? motion = null, MotionSettings? motionSettings = null)
    {
        Position = position;
        Name = name;
        Motion = new SceneMotion(this, motion ?? MotionTable.None, motionSettings);
    }

    /// <summary>What moves on its own in the scene, as drawn: glides, pops, lifts, animations, particles, the idle hint.</summary>
    public SceneMotion Motion { get; }

    /// <summary>
    /// What is held, lifted and pressed in the scene: the interaction core's state, which the engine hands every scene
    /// and overlay layer it plays; null while nothing plays it (then nothing of it is held or pressed).
    /// </summary>
    internal Input.InteractionState? Interaction { get; set; }

    /// <summary>Position in the scene list.</summary>
    public int Position { get; }
    public string Name { get; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Controller> Controllers => _controllers;

    /// <summary>The objects as the engine walks them every frame (a list, not an interface: no dispatch per object).</summary>
    internal List<SceneObject> ObjectList => _objects;

    /// <summary>The controllers in scene order, as the engine calls them every frame.</summary>
    internal List<Controller> ControllerList => _controllers;

    /// <summary>
    /// Bumped whenever something hit testing reads changes: an object's position, pose, size, shown flag or button.
    /// The same number twice means the same object is under the same point.
    /// </summary>
    internal long HitRevision { get; private set; }

    internal void HitChanged() => HitRevision++;

    public DirtyRegion Dirty { get; } = new();

    /// <summary>The sounds of the scene itself: as it first shows, when a figure is lifted, when a button is clicked.</summary>
    public SceneSounds Sounds { get; internal set; } = SceneSounds.None;

    /// <summary>What the scene's figures play once it is solved, while it is still on screen (the scene file's "celebration").</summary>
    public Celebration? Celebration { get; internal init; }

    /// <summary>Switch scanning may play this scene; false on grown-up screens (the scene file's "scanning").</summary>
    public bool Scanning { get; internal init; } = true;

    /// <summary>
    /// An ad of this scene is reported only once the scene has come to rest (the scene file's "adsWaitForRest"): a
    /// reward plays out before anything covers it.
    /// </summary>
    public bool AdsWaitForRest { get; internal init; }

    /// <summary>How far the scene has come onto the screen; the engine moves it on as frames are drawn.</summary>
    public SceneStage Stage { get; internal set; }

    /// <summary>A pointer press on one of its buttons is that button's even while switch scanning (the grown-up gate's keys).</summary>
    public bool PointerFirst { get; internal init; }

    /// <summary>
    /// Drawn in high contrast (<see cref="SceneLook.HighContrast"/>): a plain black background, no decorations,
    /// figures outlined and silhouettes bright.
    /// </summary>
    public bool HighContrast { get; internal init; }

    /// <summary>Set once the scene has been replaced; its objects take no more input.</summary>
    public bool Ended { get; internal set; }

    public SceneObject? Find(string name) => _byName.GetValueOrDefault(name);

    public T? FindController<T>() where T : Controller => _controllers.OfType<T>().FirstOrDefault();

    internal SceneObject AddObject(string name)
    {
        var obj = new SceneObject(this, name, _objects.Count);
        _objects.Add(obj);
        _byName.Add(name, obj);
        return obj;
    }

    internal void AddController(Controller controller) => _controllers.Add(controller);

    /// <summary>
    /// <paramref name="obj"/> has its first frame step: it joins the objects whose steps run every frame, in draw
    /// order. One that joins while the steps run gets its first call this frame if it comes later in draw order than
    /// the object running, as it would in a walk of every object.
    /// </summary>
    internal void HasFrameSteps(SceneObject obj)
    {
        int at = _stepped.Count;
        while (at > 0 && _stepped[at - 1].DrawIndex > obj.DrawIndex)
        {
            at--;
        }
        _stepped.Insert(at, obj);
        if (_steppingAt >= 0 && at <= _steppingAt)
        {
            _steppingAt++; // the one running moved up by one: it is not run again
        }
    }

    /// <summary>Every object's frame steps, in draw order; only the objects that have any are visited.</summary>
    internal void RunFrameSteps(Action<SceneObject, string, Exception> report)
    {
        if (_stepped.Count == 0)
        {
            return; // most scenes: nothing but the ad scenes has frame steps
        }
        try
        {
            for (_steppingAt = 0; _steppingAt < _stepped.Count; _steppingAt++)
            {
                _stepped[_steppingAt].RunFrameSteps(report);
            }
        }
        finally
        {
            _steppingAt = -1;
        }
    }
}
