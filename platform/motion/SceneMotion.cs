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

    private readonly Scene _scene;
    private readonly ObjectPoses _poses;
    private readonly ParticleField _particles;
    private readonly IdleHint _hint;
    private bool _started;

    internal SceneMotion(Scene scene, MotionTable table, MotionSettings? settings = null)
    {
        _scene = scene;
        Table = table;
        Settings = settings ?? new MotionSettings();
        _poses = new ObjectPoses(table);
        _particles = new ParticleField(scene, 0x9E3779B9u ^ (uint)(scene.Position + 1));
        _hint = new IdleHint(scene, table, Settings, _poses);
        ShadowReach = table.ShadowColour.A == 0 ? 0f : MathF.Max(MathF.Abs(table.ShadowX), MathF.Abs(table.ShadowY)) + table.ShadowBlur;
    }

    public MotionTable Table { get; }

    /// <summary>Calm and the hint time, as the game set them for the child.</summary>
    public MotionSettings Settings { get; }

    /// <summary>Calm: no particles, pops or moving animations (<see cref="MotionSettings.Calm"/>).</summary>
    public bool Calm => Settings.Calm;

    /// <summary>Seconds without a touch before the idle hint first shows; 0: never.</summary>
    public float HintAfter => _hint.HintAfter;

    /// <summary>
    /// Canvas units a moving picture must have moved at its farthest point (or faded by a visible step) before its new
    /// pose is drawn; a window sets one of its pixels, so a slow pulse is drawn as often as it visibly changes, not
    /// every frame. 0 (headless): every frame's pose exactly. A motion's last pose is always drawn exactly.
    /// While it is set, decorative motion (the beckon, the idle hint's wiggle and hand) is also drawn at most
    /// <see cref="MotionTable.DecorativeFps"/> times a second.
    /// </summary>
    public float VisibleStep
    {
        get => _poses.VisibleStep;
        set => _poses.VisibleStep = value;
    }

    /// <summary>Canvas units a lifted figure's shadow reaches past it.</summary>
    public float ShadowReach { get; }

    /// <summary>Nothing moves: no object eases or plays, no particle flies, no hint shows.</summary>
    public bool IsStill => _poses.Count == 0 && _particles.Count == 0 && _hint.Hand is null;

    /// <summary>A figure is settling onto its place right now.</summary>
    public bool Settling => _poses.Settling;

    /// <summary>The particles in flight (some may not be released yet: <see cref="Particle.Released"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.Particles;

    /// <summary>The idle hint's hand, while it shows.</summary>
    public HandHint? Hand => _hint.Hand;

    /// <summary>The area the hand covers, drawn with its fingertip at <see cref="HandHint.X"/>, <see cref="HandHint.Y"/>.</summary>
    public CanvasRect HandArea(HandHint hand) => _hint.HandArea(hand);

    /// <summary>The figure the idle hint is showing, while it shows.</summary>
    public SceneObject? Hinted => _hint.Hinted;

    /// <summary>All the idle hint's hand covers on its way to the shadow, while it shows; empty otherwise.</summary>
    public CanvasRect HandWay => _hint.HandWay;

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
                _hint.AddFigure(o);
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
        _poses.Tick(dt);
        if (!_started)
        {
            _started = true;
            StartPlays();
            _hint.Beckon();
        }
        _hint.Idle(t, touched);
        _poses.Step(t);
        _hint.StepHand(t);
        _particles.Step(t);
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
                _poses.Apply(m, m.Pose(Table), exact: true);
            }
            if (plan.PlayParticles is { } effect)
            {
                Emit(effect, o.Bounds, plan.Delay);
            }
        }
    }

    private static ObjectMotion Ensure(SceneObject o) => ObjectPoses.Ensure(o);

    private void List(ObjectMotion m) => _poses.List(m);

    private void Emit(ParticleEffect effect, CanvasRect area, float delay = 0f)
    {
        if (!Calm)
        {
            _particles.Emit(effect, area, delay);
        }
    }
}
