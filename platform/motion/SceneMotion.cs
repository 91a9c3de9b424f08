using System.Numerics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// Everything that moves on its own in one scene, as drawn; the scene's rules never see it. The interaction core
/// tells it when a figure is picked up, dragged and let go, and the engine steps it once a frame on the frame clock,
/// so the headless backend steps it exactly. Only objects that are moving are visited; once all have come to rest,
/// a step costs a few comparisons.
/// <para>
/// A figure let go is drawn on from where it was let go. When its release handlers leave it on the exact place of a
/// still object (one that cannot be picked up and is no button, such as its silhouette) it settles there with a pop
/// and particles; when they moved it anywhere else it glides there. A press on it while it glides catches it where
/// it is drawn.
/// </para>
/// </summary>
public sealed class SceneMotion
{
    /// <summary>Within this many canvas units, two places are the same place.</summary>
    private const float SamePlace = 0.5f;

    /// <summary>The least change of opacity drawn while <see cref="VisibleStep"/> is set: one visible step of shade.</summary>
    private const float VisibleFade = 3f / 255f;

    private readonly Scene _scene;
    private readonly List<ObjectMotion> _moving = [];
    private readonly List<SceneObject> _hintFigures = [];
    private Particle[] _particles = [];
    private int _particleCount;
    private uint _random;
    private bool _started;
    private float _idle;
    private float _nextHint;
    private float _beckonIdle;
    private SceneObject? _hinted;
    private Vector2 _handFrom, _handTo;
    private float _handTime = -1f;
    private HandHint? _hand;
    private CanvasRect _handDrawn;
    private double _clock;
    private int _steps;
    private long _decorativeFrame = -1;
    private int _decorativeStep = -1;

    internal SceneMotion(Scene scene, MotionTable table, MotionSettings? settings = null)
    {
        _scene = scene;
        Table = table;
        Settings = settings ?? new MotionSettings();
        _random = 0x9E3779B9u ^ (uint)(scene.Position + 1);
        _nextHint = HintAfter;
        ShadowReach = table.ShadowColour.A == 0 ? 0f : MathF.Max(MathF.Abs(table.ShadowX), MathF.Abs(table.ShadowY)) + table.ShadowBlur;
    }

    public MotionTable Table { get; }

    /// <summary>Calm and the hint time, as the game set them for the child.</summary>
    public MotionSettings Settings { get; }

    /// <summary>Calm: no particles, pops or moving animations (<see cref="MotionSettings.Calm"/>).</summary>
    public bool Calm => Settings.Calm;

    /// <summary>Seconds without a touch before the idle hint first shows; 0: never.</summary>
    public float HintAfter => Settings.HintAfterSeconds ?? Table.HintAfter;

    /// <summary>
    /// Canvas units a moving picture must have moved at its farthest point (or faded by a visible step) before its new
    /// pose is drawn; a window sets one of its pixels, so a slow pulse is drawn as often as it visibly changes, not
    /// every frame. 0 (headless): every frame's pose exactly. A motion's last pose is always drawn exactly.
    /// While it is set, decorative motion (the beckon, the idle hint's wiggle and hand) is also drawn at most
    /// <see cref="MotionTable.DecorativeFps"/> times a second.
    /// </summary>
    public float VisibleStep { get; set; }

    /// <summary>Canvas units a lifted figure's shadow reaches past it.</summary>
    public float ShadowReach { get; }

    /// <summary>Nothing moves: no object eases or plays, no particle flies, no hint shows.</summary>
    public bool IsStill => _moving.Count == 0 && _particleCount == 0 && _hand is null;

    /// <summary>A figure is settling onto its place right now.</summary>
    public bool Settling
    {
        get
        {
            foreach (var m in _moving)
            {
                if (m.Place == PlaceMotion.Settle)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The particles in flight (some may not be released yet: <see cref="Particle.Released"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _particleCount);

    /// <summary>The idle hint's hand, while it shows.</summary>
    public HandHint? Hand => _hand;

    /// <summary>The area the hand covers, drawn with its fingertip at <see cref="HandHint.X"/>, <see cref="HandHint.Y"/>.</summary>
    public CanvasRect HandArea(HandHint hand) =>
        CanvasRect.Centered(hand.X + (Table.HandWidth * 0.12f), hand.Y + (Table.HandHeight * 0.42f), Table.HandWidth, Table.HandHeight);

    /// <summary>The figure the idle hint is showing, while it shows.</summary>
    public SceneObject? Hinted => _hand is null ? null : _hinted;

    /// <summary>Objects are known (the scene has been built): riders join the objects they move with.</summary>
    internal void Prepare()
    {
        var objects = _scene.Objects;
        foreach (var o in objects)
        {
            if (o.MotionPlan is not { } plan)
            {
                continue;
            }
            if (plan.With >= 0)
            {
                Ensure(objects[plan.With]).Riders.Add(o);
            }
            if (plan.HintTarget >= 0)
            {
                _hintFigures.Add(o);
            }
        }
    }

    /// <summary>
    /// Plays the table's animation <paramref name="animation"/> on <paramref name="obj"/> from its start (a locked
    /// card's wiggle when pressed, say); false when the table has no such animation. Drawing only, like all motion.
    /// </summary>
    public bool Play(SceneObject obj, string animation)
    {
        if (obj.Scene != _scene || !Table.Animations.TryGetValue(animation, out var a))
        {
            return false;
        }
        var m = Ensure(obj);
        m.Play(a, 0, hint: false);
        List(m);
        return true;
    }

    /// <summary>
    /// The scene was solved and is held on screen: its figures (the objects the pointer can pick up) play its
    /// celebration where they stand, from left to right, every other one mirrored. Nothing when it has none.
    /// </summary>
    internal void Celebrate()
    {
        if (_scene.Celebration is not { } celebration)
        {
            return;
        }
        var figures = new List<SceneObject>();
        foreach (var o in _scene.Objects)
        {
            if (o.Draggable)
            {
                figures.Add(o);
            }
        }
        figures.Sort(static (a, b) => a.Position.X != b.Position.X ? a.Position.X.CompareTo(b.Position.X) : a.DrawIndex.CompareTo(b.DrawIndex));
        for (int i = 0; i < figures.Count; i++)
        {
            var m = Ensure(figures[i]);
            m.Play(i % 2 == 0 ? celebration.Animation : celebration.Mirrored, i * celebration.Stagger, hint: false);
            List(m);
        }
    }

    /// <summary>A figure is picked up: it lifts; one that was gliding stays where it was caught.</summary>
    internal void PickedUp(SceneObject figure)
    {
        var m = Ensure(figure);
        if (m.Place is PlaceMotion.Glide or PlaceMotion.Settle)
        {
            (m.FromX, m.FromY) = m.PlaceOffset();
            m.Place = PlaceMotion.Caught;
        }
        List(m);
    }

    /// <summary>The held figure was moved by its drag handlers: from now on it is drawn exactly where they put it.</summary>
    internal void Dragged(SceneObject figure)
    {
        if (figure.Motion is { Place: PlaceMotion.Caught } m)
        {
            m.Place = PlaceMotion.None;
            List(m);
        }
    }

    /// <summary>
    /// A figure was let go and its release handlers have run. <paramref name="drawnBefore"/> is where it was drawn
    /// when let go; if its place is now elsewhere it eases there from that point.
    /// </summary>
    internal void Released(SceneObject figure, Vector2 drawnBefore)
    {
        var m = Ensure(figure);
        List(m);
        var place = figure.Position.ToXY();
        var from = drawnBefore - place;
        bool resting = figure.Active && RestingPlaceAt(figure, place);
        if (!figure.Active || (!resting && from.Length() < SamePlace))
        {
            m.Place = PlaceMotion.None;
            return;
        }
        m.FromX = from.X;
        m.FromY = from.Y;
        m.PlaceTime = 0;
        if (resting)
        {
            m.Place = PlaceMotion.Settle;
            m.PlaceSeconds = Table.SettleSeconds;
            m.PlaceEase = Table.SettleEase;
            m.Pop = Calm ? 1f : Table.SettlePop;
            if (Table.SettleParticles is { } sparkles)
            {
                Emit(sparkles, CanvasRect.Centered(place.X, place.Y, figure.Width, figure.Height));
            }
        }
        else
        {
            m.Place = PlaceMotion.Glide;
            m.PlaceSeconds = Table.GlideSeconds;
            m.PlaceEase = Table.GlideEase;
        }
        if (m.PlaceSeconds <= 0)
        {
            m.Place = PlaceMotion.None;
        }
    }

    /// <summary>Another object that cannot be picked up stands exactly at <paramref name="place"/> (a silhouette).</summary>
    private bool RestingPlaceAt(SceneObject figure, Vector2 place)
    {
        foreach (var o in _scene.Objects)
        {
            if (o != figure && o.Active && !o.Draggable && o.Button is null && o.Width > 0
                && Vector2.Distance(o.Position.ToXY(), place) < SamePlace)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// One frame: <paramref name="touched"/> says whether the player did anything (a press, a move, a key), which
    /// ends a hint and restarts the idle clock.
    /// </summary>
    public void Step(double dt, bool touched)
    {
        float t = (float)dt;
        _clock += dt;
        _steps++;
        if (!_started)
        {
            _started = true;
            StartPlays();
            Beckon();
        }
        Idle(t, touched);
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var m = _moving[i];
            m.Advance(t, Table);
            // at rest the pose is what stays: still, or lifted while held
            bool running = m.Running;
            Apply(m, m.Pose(Table), exact: !running);
            if (!running)
            {
                m.Listed = false;
                _moving.RemoveAt(i);
            }
        }
        StepHand(t);
        StepParticles(t);
    }

    private void StartPlays()
    {
        foreach (var o in _scene.Objects)
        {
            if (o.MotionPlan is not { } plan)
            {
                continue;
            }
            if (plan.Play is { } animation)
            {
                var m = Ensure(o);
                m.Play(animation, plan.Delay, hint: false);
                List(m);
                Apply(m, m.Pose(Table), exact: true);
            }
            if (plan.PlayParticles is { } effect)
            {
                Emit(effect, o.Bounds, plan.Delay);
            }
        }
    }

    /// <summary>The last beckoning object that can be clicked now plays its beckon.</summary>
    private void Beckon()
    {
        var objects = _scene.Objects;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (o.MotionPlan is { Beckons: true } plan && (o.Button?.CanClick ?? o.ActiveInScene))
            {
                if (plan.Beckon is { } animation && o.Motion?.Playing is null)
                {
                    var m = Ensure(o);
                    m.Play(animation, 0, hint: false);
                    m.Decorative = true;
                    List(m);
                }
                return;
            }
        }
    }

    private void Idle(float dt, bool touched)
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
        if (Table.BeckonEvery > 0 && _beckonIdle >= Table.BeckonEvery)
        {
            _beckonIdle = 0;
            Beckon();
        }
        if (_hintFigures.Count > 0 && HintAfter > 0 && _idle >= _nextHint)
        {
            _nextHint = Table.HintEvery > 0 ? _nextHint + Table.HintEvery : float.PositiveInfinity;
            StartHint();
        }
    }

    private void StartHint()
    {
        var objects = _scene.Objects;
        foreach (var figure in _hintFigures)
        {
            var target = objects[figure.MotionPlan!.HintTarget];
            if (!figure.ActiveInScene || figure.Motion is { Held: true } || Vector2.Distance(figure.Position.ToXY(), target.Position.ToXY()) < 1f)
            {
                continue;
            }
            _hinted = figure;
            if (Table.HintAnimation is { } wiggle)
            {
                var m = Ensure(figure);
                m.Play(wiggle, 0, hint: true);
                List(m);
            }
            if (Table.HandPicturePath is not null && Table.HandSeconds > 0)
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
            List(m);
        }
        _hinted = null;
        _handTime = -1f;
        ShowHand(null);
    }

    private void StepHand(float dt)
    {
        if (_handTime < 0)
        {
            return;
        }
        _handTime += dt;
        float u = _handTime / Table.HandSeconds;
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
        var next = new HandHint(p.X, p.Y, alpha * Table.HandOpacity);
        if (_hand is { } shown && VisibleStep > 0)
        {
            if (MathF.Max(MathF.Abs(next.X - shown.X), MathF.Abs(next.Y - shown.Y)) < VisibleStep && MathF.Abs(next.Alpha - shown.Alpha) < VisibleFade)
            {
                return; // not a visible change yet
            }
            if (!DecorativeMayDraw())
            {
                return; // drawn in this decorative frame already
            }
        }
        ShowHand(next);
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

    /// <summary>
    /// Poses the object and its riders; unless <paramref name="exact"/>, only once the change would show (see
    /// <see cref="VisibleStep"/>): until then what is drawn stays, and nothing is redrawn.
    /// </summary>
    private void Apply(ObjectMotion m, ObjectPose pose, bool exact)
    {
        var o = m.Owner;
        if (!exact && VisibleStep > 0)
        {
            if (!ShowsChange(m, pose))
            {
                return;
            }
            if (m.OnlyDecorative && !DecorativeMayDraw())
            {
                return; // drawn in this decorative frame already
            }
        }
        o.Pose = pose;
        m.ShadowShown = m.Lift > 0f;
        foreach (var rider in m.Riders)
        {
            rider.Pose = RiderPose(o, rider, pose);
        }
    }

    /// <summary>
    /// Decorative motion may draw a new pose now: the clock has entered a decorative frame (of
    /// <see cref="MotionTable.DecorativeFps"/> a second) none of it was drawn in, or it is being drawn in this very step
    /// already (the wiggle and the hand share their frames). Drawing takes the decorative frame.
    /// </summary>
    private bool DecorativeMayDraw()
    {
        if (Table.DecorativeFps <= 0 || _decorativeStep == _steps)
        {
            return true;
        }
        long frame = (long)Math.Floor(_clock * Table.DecorativeFps);
        if (frame == _decorativeFrame)
        {
            return false;
        }
        _decorativeFrame = frame;
        _decorativeStep = _steps;
        return true;
    }

    /// <summary>Drawing the object or any of its riders in their poses for <paramref name="pose"/> would visibly change the picture.</summary>
    private bool ShowsChange(ObjectMotion m, ObjectPose pose)
    {
        var o = m.Owner;
        if (Shows(o.Pose, pose, o))
        {
            return true;
        }
        foreach (var rider in m.Riders)
        {
            if (Shows(rider.Pose, RiderPose(o, rider, pose), rider))
            {
                return true;
            }
        }
        return false;
    }

    private bool Shows(ObjectPose drawn, ObjectPose next, SceneObject o) =>
        drawn.FarthestMove(next, o.Width, o.Height) >= VisibleStep || MathF.Abs(drawn.Alpha - next.Alpha) >= VisibleFade;

    /// <summary>A rider is turned and scaled about its leader's centre, as if stuck to it.</summary>
    private static ObjectPose RiderPose(SceneObject leader, SceneObject rider, ObjectPose pose)
    {
        float rx = rider.Position.X - leader.Position.X, ry = rider.Position.Y - leader.Position.Y;
        float a = pose.Angle * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float nx = ((rx * c) - (ry * s)) * pose.Scale, ny = ((rx * s) + (ry * c)) * pose.Scale;
        return new ObjectPose(pose.X + nx - rx, pose.Y + ny - ry, pose.Scale, pose.Angle, pose.Alpha);
    }

    private ObjectMotion Ensure(SceneObject o) => o.Motion ??= new ObjectMotion(o);

    private void List(ObjectMotion m)
    {
        if (!m.Listed)
        {
            m.Listed = true;
            _moving.Add(m);
        }
    }

    private void Emit(ParticleEffect effect, CanvasRect area, float delay = 0f)
    {
        if (Calm)
        {
            return;
        }
        if (_particleCount + effect.Count > _particles.Length)
        {
            Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _particleCount + effect.Count));
        }
        float cx = area.X + (area.Width / 2), cy = area.Y + (area.Height / 2);
        for (int i = 0; i < effect.Count; i++)
        {
            var p = new Particle
            {
                Size = Lerp(effect.SizeMin, effect.SizeMax, Next()),
                Life = effect.Life * Lerp(0.8f, 1.2f, Next()),
                Spin = Lerp(-effect.Spin, effect.Spin, Next()),
                Angle = Next() * 360f,
                Colour = effect.Colours[i % effect.Colours.Length],
                Shape = effect.Shape,
                Drag = effect.Drag,
                Gravity = effect.Gravity,
            };
            float speed = Lerp(effect.SpeedMin, effect.SpeedMax, Next());
            if (effect.Spread == ParticleSpread.Burst)
            {
                float a = (i + (Next() * 0.6f)) * (MathF.Tau / effect.Count);
                float r = MathF.Min(area.Width, area.Height) * 0.3f;
                p.X = cx + (MathF.Cos(a) * r);
                p.Y = cy + (MathF.Sin(a) * r);
                p.VX = MathF.Cos(a) * speed;
                p.VY = MathF.Sin(a) * speed;
                p.Age = -delay - (effect.Emit * i / effect.Count);
            }
            else
            {
                p.X = area.X + (Next() * area.Width);
                p.Y = area.Y - p.Size;
                p.VY = speed;
                p.Sway = effect.Sway * Lerp(0.4f, 1f, Next());
                p.SwayPhase = Next() * MathF.Tau;
                p.Age = -delay - (Next() * effect.Emit);
            }
            _particles[_particleCount++] = p;
        }
    }

    private void StepParticles(float dt)
    {
        int kept = 0;
        for (int i = 0; i < _particleCount; i++)
        {
            ref var p = ref _particles[i];
            var before = p.Drawn;
            p.Age += dt;
            if (p.Age >= 0)
            {
                float slow = MathF.Exp(-p.Drag * dt);
                p.VX *= slow;
                p.VY = (p.VY * slow) + (p.Gravity * dt);
                p.X += p.VX * dt;
                p.Y += p.VY * dt;
                p.Angle += p.Spin * dt;
            }
            bool alive = p.Age < p.Life && p.Y - p.Size < Canvas.Height;
            p.Drawn = alive ? p.Bounds : default;
            if (before != p.Drawn)
            {
                _scene.Dirty.Add(CanvasRect.Union(before, p.Drawn).Inflate(2));
            }
            if (alive)
            {
                _particles[kept++] = p;
            }
        }
        _particleCount = kept;
    }

    /// <summary>A repeatable pseudo-random number from 0 to 1 (xorshift): the headless backend sees the same particles every run.</summary>
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / (float)(1 << 24);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
