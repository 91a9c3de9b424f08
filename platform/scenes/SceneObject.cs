using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Text;

namespace ShadowMatch.Platform.Scenes;

/// <summary>One object of a scene: a picture (or text) at a position, optionally a button, a draggable figure or an audio player.</summary>
public sealed class SceneObject
{
    private Position _position;
    private ObjectPose _pose = ObjectPose.Still;
    private bool _active;
    private string? _text;
    private ObjectProperties _properties = ObjectProperties.None;
    private float _width;
    private float _height;
    private Button? _button;
    private readonly List<Action> _frameSteps = [];

    internal SceneObject(Scene scene, string name, int drawIndex)
    {
        Scene = scene;
        Name = name;
        DrawIndex = drawIndex;
        _active = true;
    }

    public Scene Scene { get; }
    public string Name { get; }

    /// <summary>Position in the scene file's order: later objects draw above earlier ones.</summary>
    public int DrawIndex { get; }

    /// <summary>Size in canvas units; the position is the centre.</summary>
    public float Width
    {
        get => _width;
        internal set
        {
            _width = value;
            Scene.HitChanged();
        }
    }

    public float Height
    {
        get => _height;
        internal set
        {
            _height = value;
            Scene.HitChanged();
        }
    }

    /// <summary>
    /// What the scene file gave it: its picture, colours, font size and marks (a target, a decoy, a decoration), and
    /// the text and shown state it starts with (<see cref="Text"/> and <see cref="Active"/> are its own from then on).
    /// </summary>
    public ObjectProperties Properties
    {
        get => _properties;
        internal set
        {
            if (ReferenceEquals(_properties, value))
            {
                return;
            }
            MarkDirty();
            _properties = value;
            MarkDirty();
        }
    }

    /// <summary>SVG text of a picture made at run time (an ad card); takes the place of the <see cref="ObjectProperties.Picture"/>.</summary>
    public byte[]? PictureData { get; internal set; }

    public Button? Button
    {
        get => _button;
        internal set
        {
            _button = value;
            Scene.HitChanged();
        }
    }
    public AudioPlayer? Audio { get; internal set; }

    internal List<HandlerBinding> OnClick { get; } = [];

    /// <summary>Called for a click on the button while it is active but not interactable.</summary>
    internal List<HandlerBinding> OnRefused { get; } = [];
    internal List<HandlerBinding> OnDrag { get; } = [];
    internal List<HandlerBinding> OnRelease { get; } = [];

    /// <summary>The pointer can pick it up: it has drag or release handlers.</summary>
    public bool Draggable => OnDrag.Count > 0 || OnRelease.Count > 0;

    public Position Position
    {
        get => _position;
        set
        {
            if (_position == value)
            {
                return;
            }
            MarkDirty();
            _position = value;
            Scene.HitChanged();
            MarkDirty();
        }
    }

    /// <summary>
    /// How motion draws the object relative to <see cref="Position"/> (a glide home, a pop, a lift, an animation).
    /// Only drawing and hit-testing follow it; the scene's rules see the position alone.
    /// </summary>
    public ObjectPose Pose
    {
        get => _pose;
        internal set
        {
            if (_pose == value)
            {
                return;
            }
            MarkDrawnArea();
            _pose = value;
            Scene.HitChanged();
            MarkDrawnArea();
        }
    }

    /// <summary>Where the centre is drawn: the position moved by the pose.</summary>
    public System.Numerics.Vector2 DrawnCentre => new(_position.X + _pose.X, _position.Y + _pose.Y);

    /// <summary>The area the object covers as drawn (scaled, and grown to hold it turned).</summary>
    public CanvasRect DrawnBounds
    {
        get
        {
            if (_pose.IsStill)
            {
                return Bounds;
            }
            float w = Width * _pose.Scale, h = Height * _pose.Scale;
            if (_pose.Angle != 0)
            {
                float a = _pose.Angle * (MathF.PI / 180f);
                float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
                (w, h) = ((w * c) + (h * s), (w * s) + (h * c));
            }
            return CanvasRect.Centered(_position.X + _pose.X, _position.Y + _pose.Y, w, h);
        }
    }

    /// <summary>The motion of the object on its own, from the scene data; null when it has none.</summary>
    internal MotionPlan? MotionPlan { get; set; }

    /// <summary>What motion is doing with the object now; null when it has never moved on its own.</summary>
    internal ObjectMotion? Motion { get; set; }

    /// <summary>Cleared hides the object and takes it out of pointer input.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value)
            {
                return;
            }
            _active = value;
            Scene.HitChanged();
            Scene.Dirty.Add(DrawnBounds.Inflate(8));
        }
    }

    /// <summary>Active, and the scene is the one being played.</summary>
    public bool ActiveInScene => _active && !Scene.Ended;

    private TextDirection? _textDirection;
    private (string? Text, float Size, float Width, float Height, TextDirection? Direction) _fittedFor;
    private float _fitted;

    public string? Text
    {
        get => _text;
        set
        {
            if (_text == value)
            {
                return;
            }
            _text = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The direction of the paragraph <see cref="Text"/> is laid out in (a right-to-left language's line that starts
    /// with a Latin name still starts at the right); null: the direction of its first letter.
    /// </summary>
    public TextDirection? TextDirection
    {
        get => _textDirection;
        set
        {
            if (_textDirection == value)
            {
                return;
            }
            _textDirection = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The size <see cref="Text"/> is drawn at: its font size (<see cref="ObjectProperties.TextSize"/>), or as much less as it takes for the line to fit
    /// the object's box (a sentence a little long in some language stays whole on screen). An object without a box
    /// draws at its font size.
    /// </summary>
    public float DrawnFontSize
    {
        get
        {
            float size = Properties.TextSize;
            if (string.IsNullOrEmpty(_text) || Width <= 0 || Height <= 0)
            {
                return size;
            }
            var key = (_text, size, Width, Height, _textDirection);
            if (key != _fittedFor)
            {
                _fitted = TextMeasure.FittingSize(_text, Width, Height, size, _textDirection);
                _fittedFor = key;
            }
            return _fitted;
        }
    }

    public CanvasRect Bounds => CanvasRect.Centered(_position.X, _position.Y, Width, Height);

    /// <summary>Whether the point is on the object where it is drawn (a gliding figure is caught where it is seen).</summary>
    public bool HitTest(float x, float y) =>
        _active && (_pose.IsStill ? Bounds : CanvasRect.Centered(_position.X + _pose.X, _position.Y + _pose.Y, Width * _pose.Scale, Height * _pose.Scale)).Contains(x, y);

    /// <summary>Canvas units round an object that its decorations may cover: rings, a lifted figure's shadow.</summary>
    public const float DecorationMargin = 16f;

    /// <summary>Asks the backend to redraw this object's area as drawn (and a margin for rings and shadows).</summary>
    public void MarkDirty()
    {
        if (_active)
        {
            Scene.Dirty.Add(DrawnBounds.Inflate(DecorationMargin + (Draggable ? Scene.Motion.ShadowReach : 0f)));
        }
    }

    /// <summary>
    /// A pose change redraws the object as drawn; a picture that takes no input has no ring or shadow round it, so
    /// its margin is only the anti-aliased edge (a balloon rising costs its own area, no more). A figure's margin
    /// takes in its shadow only while the shadow shows or showed in the last picture (a figure dancing on its place
    /// casts none).
    /// </summary>
    private void MarkDrawnArea()
    {
        if (Button is not null)
        {
            MarkDirty();
        }
        else if (Draggable)
        {
            if (_active)
            {
                Scene.Dirty.Add(DrawnBounds.Inflate(DecorationMargin + (Motion is { CastsShadow: true } ? Scene.Motion.ShadowReach : 0f)));
            }
        }
        else if (_active)
        {
            Scene.Dirty.Add(DrawnBounds.Inflate(2f));
        }
    }

    /// <summary>
    /// Makes the object a button whose click runs a platform action (an overlay's own controls, which no controller
    /// carries); <paramref name="label"/> names it in reports. With <paramref name="holdSeconds"/> it is a
    /// hold-to-press button: the click comes once the press has lasted that long, with the ring filling meanwhile.
    /// </summary>
    internal void MakeButton(string label, Action click, double holdSeconds = 0, bool gated = false)
    {
        Button ??= new Button(this, interactable: true, holdSeconds, gated);
        OnClick.Add(new HandlerBinding(label, null, click));
    }

    /// <summary>
    /// Shows the picture file <paramref name="path"/> (a full path) at <paramref name="width"/> by
    /// <paramref name="height"/> canvas units in place of what the scene file gave: a picture chosen while the game runs.
    /// Its tint, if any, stays (a silhouette stays a silhouette); it is rasterised when first drawn.
    /// </summary>
    public void ShowPicture(string path, float width, float height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        MarkDirty();
        _properties = _properties.ShowingFile(path);
        PictureData = null;
        Width = width;
        Height = height;
        MarkDirty();
    }

    /// <summary>A platform step run for this object every frame before the controllers' frame calls (ad-event delivery).</summary>
    public void AddFrameStep(Action step)
    {
        _frameSteps.Add(step);
        if (_frameSteps.Count == 1)
        {
            Scene.HasFrameSteps(this);
        }
    }

    internal void RunFrameSteps(Action<SceneObject, string, Exception> report)
    {
        for (int i = 0; i < _frameSteps.Count; i++)
        {
            try
            {
                _frameSteps[i]();
            }
            catch (Exception e)
            {
                report(this, "frame-step", e);
            }
        }
    }

    public override string ToString() => $"{Scene.Name}/{Name}";
}
