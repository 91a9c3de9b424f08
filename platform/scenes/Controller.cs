namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// Game code attached to a scene object. The engine fills its public fields from scene data, then calls
/// <see cref="OnCreate"/> and <see cref="OnSetUp"/> once, <see cref="OnFrame"/> every frame and
/// <see cref="OnSceneEnd"/> when the scene is replaced. Public no-argument methods are handlers that scene data can bind.
/// </summary>
public abstract class Controller
{
    private ControllerContext? _context;
    private SceneObject? _owner;

    /// <summary>The scene object that carries this controller.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    protected ControllerContext Context => _context ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine");

    internal void Attach(SceneObject owner, ControllerContext context)
    {
        _owner = owner;
        _context = context;
    }

    /// <summary>Once, when the scene object is created, before any set-up call of the scene.</summary>
    public virtual void OnCreate()
    {
    }

    /// <summary>Once, when the scene is set up, before the first frame.</summary>
    public virtual void OnSetUp()
    {
    }

    /// <summary>Once per frame while the scene is active.</summary>
    public virtual void OnFrame()
    {
    }

    /// <summary>Once, when the scene ends.</summary>
    public virtual void OnSceneEnd()
    {
    }
}
