using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>Why an object is drawn away from its place.</summary>
internal enum PlaceMotion
{
    None,

    /// <summary>Easing from where it was drawn to its place after a jump.</summary>
    Glide,

    /// <summary>Easing onto the place of a still object, with a pop.</summary>
    Settle,

    /// <summary>Caught mid-glide: drawn where it was caught until the pointer moves it.</summary>
    Caught,
}

/// <summary>
/// What motion is doing with one object: easing towards its place, lifted while held, playing an animation. Its
/// <see cref="Pose"/> combines all three; once none is running it is still and costs nothing.
/// </summary>
internal sealed class ObjectMotion(SceneObject owner)
{
    public SceneObject Owner { get; } = owner;

    /// <summary>Objects drawn as if stuck to this one.</summary>
    public List<SceneObject> Riders { get; } = [];

    public PlaceMotion Place;
    public float FromX, FromY;
    public float PlaceTime, PlaceSeconds;
    public Ease PlaceEase;
    public float Pop = 1f;

    /// <summary>0 on the ground, 1 fully lifted; moves towards <see cref="Held"/>.</summary>
    public float Lift;

    /// <summary>Held by the pointer, a tap or a key, as the interaction core knows it.</summary>
    public bool Held => Owner.Scene.Interaction is { } ui && ReferenceEquals(ui.Held, Owner);

    /// <summary>The shadow was drawn in the last picture (set as each pose is applied).</summary>
    public bool ShadowShown;

    /// <summary>Its shadow shows now or showed in the last picture: redrawing it must reach as far as the shadow does.</summary>
    public bool CastsShadow => Held || Lift > 0f || ShadowShown;

    public MotionAnimation? Playing;
    public float PlayTime;

    /// <summary>The animation is the idle hint's: the first input stops it.</summary>
    public bool PlayingHint;

    /// <summary>
    /// What it plays is decorative (a beckon, the idle hint's wiggle): nobody is touching it, so a window may draw it at
    /// a lower frame rate (<see cref="MotionTable.DecorativeFps"/>).
    /// </summary>
    public bool Decorative;

    /// <summary>Only decorative motion runs: no place motion, no lift, not held.</summary>
    public bool OnlyDecorative => Decorative && Playing is not null && Place == PlaceMotion.None && !Held && Lift == 0f;

    /// <summary>In the list of objects that move this frame.</summary>
    public bool Listed;

    public bool Running =>
        Place != PlaceMotion.None || Playing is not null || (Held ? Lift < 1f : Lift > 0f);

    /// <summary>The offset from its place that the place motion draws now.</summary>
    public (float X, float Y) PlaceOffset()
    {
        switch (Place)
        {
            case PlaceMotion.Glide or PlaceMotion.Settle:
                float k = 1f - Easing.Apply(PlaceEase, PlaceSeconds <= 0 ? 1f : PlaceTime / PlaceSeconds);
                return (FromX * k, FromY * k);
            case PlaceMotion.Caught:
                return (FromX, FromY);
            default:
                return (0f, 0f);
        }
    }

    /// <summary>Advances every running part by <paramref name="dt"/>.</summary>
    public void Advance(float dt, MotionTable table)
    {
        if (Place is PlaceMotion.Glide or PlaceMotion.Settle)
        {
            PlaceTime += dt;
            if (PlaceTime >= PlaceSeconds)
            {
                Place = PlaceMotion.None;
            }
        }
        float liftStep = table.LiftSeconds <= 0 ? 1f : dt / table.LiftSeconds;
        Lift = Held ? MathF.Min(1f, Lift + liftStep) : MathF.Max(0f, Lift - liftStep);
        if (Playing is { } animation)
        {
            PlayTime += dt;
            if (PlayTime >= animation.TotalSeconds)
            {
                Stop();
            }
        }
    }

    /// <summary>Plays <paramref name="animation"/> after <paramref name="delay"/> seconds; in calm its calm form, or nothing.</summary>
    public void Play(MotionAnimation animation, float delay, bool hint)
    {
        if (Owner.Scene.Motion.Calm)
        {
            if (animation.Calm is not { } calm)
            {
                return;
            }
            animation = calm;
        }
        Playing = animation;
        PlayTime = -delay;
        PlayingHint = hint;
        Decorative = hint;
    }

    public void Stop()
    {
        Playing = null;
        PlayTime = 0;
        PlayingHint = false;
        Decorative = false;
    }

    /// <summary>The pose all running parts draw now.</summary>
    public ObjectPose Pose(MotionTable table)
    {
        var (x, y) = PlaceOffset();
        float scale = 1f + ((table.LiftScale - 1f) * Easing.Apply(table.LiftEase, Lift));
        if (Place == PlaceMotion.Settle && PlaceSeconds > 0)
        {
            scale *= 1f + ((Pop - 1f) * MathF.Sin(MathF.PI * Math.Clamp(PlaceTime / PlaceSeconds, 0f, 1f)));
        }
        var pose = new ObjectPose(x, y, scale, 0f, 1f);
        if (Playing is { } animation)
        {
            // waiting out its delay it already stands where it starts (a balloon below the screen)
            pose = pose.Then(animation.At(MathF.Max(0f, PlayTime)));
        }
        return pose;
    }
}
