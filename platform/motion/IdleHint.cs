using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// What a scene does while nobody touches it: the newest button beckons now and then, and after a while a figure
/// that is not on its silhouette yet wiggles while a faint hand shows the way to its place. The first touch ends
/// the hint and starts the idle clock over.
/// </summary>
internal sealed class IdleHint
{
    private readonly Scene _scene;
    private readonly MotionTable _table;
    private readonly MotionSettings _settings;
    private readonly ObjectPoses _poses;
    private readonly List<SceneObject> _figures = [];
    private float _idle;
    private float _nextHint;
    private float _beckonIdle;
    private SceneObject? _hinted;
    private Vector2 _handFrom, _handTo;
    private float _handTime = -1f;
    private HandHint? _hand;
    private CanvasRect _handDrawn;

    public IdleHint(Scene scene, MotionTable table, MotionSettings settings, ObjectPoses poses)
    {
        _scene = scene;
        _table = table;
        _settings = settings;
        _poses = poses;
        _nextHint = HintAfter;
    }

    /// <summary>Seconds without a touch before the idle hint first shows; 0: never.</summary>
    public float HintAfter => _settings.HintAfterSeconds ?? _table.HintAfter;

    /// <summary>The hand, while it shows.</summary>
    public HandHint? Hand => _hand;

    /// <summary>The figure the hint is showing, while it shows.</summary>
    public SceneObject? Hinted => _hand is null ? null : _hinted;

    /// <summary>The area the hand covers, drawn with its fingertip at <see cref="HandHint.X"/>, <see cref="HandHint.Y"/>.</summary>
    public CanvasRect HandArea(HandHint hand) =>
        CanvasRect.Centered(hand.X + (_table.HandWidth * 0.12f), hand.Y + (_table.HandHeight * 0.42f), _table.HandWidth, _table.HandHeight);

    /// <summary>All the hand covers on its way from the figure to its shadow, while it shows; empty otherwise.</summary>
    public CanvasRect HandWay => _hand is null ? default
        : CanvasRect.Union(HandArea(new HandHint(_handFrom.X, _handFrom.Y, 0f)), HandArea(new HandHint(_handTo.X, _handTo.Y, 0f))).Inflate(4);

    /// <summary><paramref name="figure"/> may be hinted (its motion plan names the place the hint shows).</summary>
    public void AddFigure(SceneObject figure) => _figures.Add(figure);

    /// <summary>The last beckoning object that can be clicked now plays its beckon.</summary>
    public void Beckon()
    {
        var objects = _scene.Objects;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (o.MotionPlan is { Beckons: true } plan && (o.Button?.CanClick ?? o.ActiveInScene))
            {
                if (plan.Beckon is { } animation && o.Motion?.Playing is null)
                {
                    var m = ObjectPoses.Ensure(o);
                    m.Play(animation, 0, hint: false);
                    m.Decorative = true;
                    _poses.List(m);
                }
                return;
            }
        }
    }

    /// <summary>One frame of the idle clock: <paramref name="touched"/> ends a hint and starts the clock over.</summary>
    public void Idle(float dt, bool touched)
    {
        if (touched)
        {
            _idle = 0;
            _beckonIdle = 0;
            _nextHint = HintAfter;
            StopHint();
            return;
        }
        _idle += dt;
        _beckonIdle += dt;
        if (_table.BeckonEvery > 0 && _beckonIdle >= _table.BeckonEvery)
        {
            _beckonIdle = 0;
            Beckon();
        }
        if (_figures.Count > 0 && HintAfter > 0 && _idle >= _nextHint)
        {
            _nextHint = _table.HintEvery > 0 ? _nextHint + _table.HintEvery : float.PositiveInfinity;
            StartHint();
        }
    }

    /// <summary>Moves the hand on by <paramref name="dt"/>, drawing it only when it visibly changed.</summary>
    public void StepHand(float dt)
    {
        if (_handTime < 0)
        {
            return;
        }
        _handTime += dt;
        float u = _handTime / _table.HandSeconds;
        if (u >= 1f)
        {
            _handTime = -1f;
            ShowHand(null);
            return;
        }
        // it appears on the figure, moves to the silhouette as a finger would drag it, and fades there
        float travel = Easing.Apply(Ease.InOut, Math.Clamp((u - 0.15f) / 0.65f, 0f, 1f));
        float alpha = MathF.Min(Math.Clamp(u / 0.12f, 0f, 1f), Math.Clamp((1f - u) / 0.15f, 0f, 1f));
        var p = Vector2.Lerp(_handFrom, _handTo, travel);
        var next = new HandHint(p.X, p.Y, alpha * _table.HandOpacity);
        float step = _poses.VisibleStep;
        if (_hand is { } shown && step > 0)
        {
            if (MathF.Max(MathF.Abs(next.X - shown.X), MathF.Abs(next.Y - shown.Y)) < step && MathF.Abs(next.Alpha - shown.Alpha) < ObjectPoses.VisibleFade)
            {
                return; // not a visible change yet
            }
            if (!_poses.DecorativeMayDraw())
            {
                return; // drawn in this decorative frame already
            }
        }
        ShowHand(next);
    }

    private void StartHint()
    {
        var objects = _scene.Objects;
        foreach (var figure in _figures)
        {
            var target = objects[figure.MotionPlan!.HintTarget];
            if (!figure.ActiveInScene || figure.Motion is { Held: true } || Vector2.Distance(figure.Position.ToXY(), target.Position.ToXY()) < 1f)
            {
                continue;
            }
            _hinted = figure;
            if (_table.HintAnimation is { } wiggle)
            {
                var m = ObjectPoses.Ensure(figure);
                m.Play(wiggle, 0, hint: true);
                _poses.List(m);
            }
            if (_table.HandPicturePath is not null && _table.HandSeconds > 0)
            {
                _handFrom = figure.DrawnCentre;
                _handTo = target.Position.ToXY();
                _handTime = 0;
            }
            return;
        }
    }

    private void StopHint()
    {
        if (_hinted?.Motion is { PlayingHint: true } m)
        {
            m.Stop();
            _poses.List(m);
        }
        _hinted = null;
        _handTime = -1f;
        ShowHand(null);
    }

    private void ShowHand(HandHint? hand)
    {
        if (_hand == hand)
        {
            return;
        }
        _scene.Dirty.Add(_handDrawn);
        _hand = hand;
        _handDrawn = hand is { } h ? HandArea(h).Inflate(4) : default;
        _scene.Dirty.Add(_handDrawn);
    }
}
