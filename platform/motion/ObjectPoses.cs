using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// The objects that are moving in one scene and the poses they are drawn in. Each frame every one of them advances
/// on the frame clock and takes its new pose, with the objects that ride on it; one that has come to rest leaves
/// the list, so a scene at rest costs nothing. A window sets <see cref="VisibleStep"/>, and a pose is then drawn only
/// once it would visibly change the picture, decorative motion at most <see cref="MotionTable.DecorativeFps"/> times a
/// second.
/// </summary>
internal sealed class ObjectPoses(MotionTable table)
{
    /// <summary>The least change of opacity drawn while <see cref="VisibleStep"/> is set: one visible step of shade.</summary>
    public const float VisibleFade = 3f / 255f;

    private readonly List<ObjectMotion> _moving = [];
    private double _clock;
    private int _steps;
    private long _decorativeFrame = -1;
    private int _decorativeStep = -1;

    /// <summary>See <see cref="SceneMotion.VisibleStep"/>.</summary>
    public float VisibleStep { get; set; }

    /// <summary>How many objects move now.</summary>
    public int Count => _moving.Count;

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

    /// <summary>The object's motion, made when it has none yet.</summary>
    public static ObjectMotion Ensure(SceneObject o) => o.Motion ??= new ObjectMotion(o);

    /// <summary>The object moves from now on: it is advanced every frame until it comes to rest.</summary>
    public void List(ObjectMotion m)
    {
        if (!m.Listed)
        {
            m.Listed = true;
            _moving.Add(m);
        }
    }

    /// <summary>The frame clock moved on by <paramref name="dt"/>: a new step begins.</summary>
    public void Tick(double dt)
    {
        _clock += dt;
        _steps++;
    }

    /// <summary>Advances every moving object by <paramref name="dt"/> and poses it; those that came to rest leave.</summary>
    public void Step(float dt)
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var m = _moving[i];
            m.Advance(dt, table);
            // at rest the pose is what stays: still, or lifted while held
            bool running = m.Running;
            Apply(m, m.Pose(table), exact: !running);
            if (!running)
            {
                m.Listed = false;
                _moving.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Poses the object and its riders; unless <paramref name="exact"/>, only once the change would show (see
    /// <see cref="VisibleStep"/>): until then what is drawn stays, and nothing is redrawn.
    /// </summary>
    public void Apply(ObjectMotion m, ObjectPose pose, bool exact)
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
    public bool DecorativeMayDraw()
    {
        if (table.DecorativeFps <= 0 || _decorativeStep == _steps)
        {
            return true;
        }
        long frame = (long)Math.Floor(_clock * table.DecorativeFps);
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
}
