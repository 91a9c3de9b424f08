using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// Every duration, scale and easing of the game's motion, in one table a designer tunes (the game's
/// <c>motion.json</c>, read by <see cref="MotionTableFile"/>). All of it runs on the frame clock.
/// </summary>
public sealed class MotionTable
{
    /// <summary>No motion at all: everything is drawn at once where the scene puts it (a scene list without a motion table).</summary>
    public static readonly MotionTable None = new();

    /// <summary>A held figure grows to <see cref="LiftScale"/> over <see cref="LiftSeconds"/> and casts a soft shadow.</summary>
    public float LiftScale { get; init; } = 1f;
    public float LiftSeconds { get; init; }
    public Ease LiftEase { get; init; } = Ease.Out;
    public float ShadowX { get; init; }
    public float ShadowY { get; init; }

    /// <summary>Canvas units the shadow's edge fades over.</summary>
    public float ShadowBlur { get; init; }
    public Rgba ShadowColour { get; init; } = new(0, 0, 0, 0);

    /// <summary>A figure let go whose place jumped elsewhere glides there from where it was drawn.</summary>
    public float GlideSeconds { get; init; }
    public Ease GlideEase { get; init; } = Ease.Out;

    /// <summary>A figure let go onto the place of a still object settles there with a pop and, optionally, particles.</summary>
    public float SettleSeconds { get; init; }
    public Ease SettleEase { get; init; } = Ease.Out;

    /// <summary>The scale at the top of the pop (1: none).</summary>
    public float SettlePop { get; init; } = 1f;
    public ParticleEffect? SettleParticles { get; init; }

    /// <summary>Seconds a new scene takes to fade in over the last picture of the old one (0: a cut).</summary>
    public float FadeSeconds { get; init; }

    /// <summary>Seconds the old scene stays on screen, still moving, when the switch came while a figure was settling.</summary>
    public float HoldAfterSettleSeconds { get; init; }

    /// <summary>Seconds without input before a hint shows, and between hints.</summary>
    public float HintAfter { get; init; }
    public float HintEvery { get; init; }

    /// <summary>What the hinted figure plays; null: no hint.</summary>
    public MotionAnimation? HintAnimation { get; init; }

    /// <summary>The hand that shows the way: its picture (asset path and full path), size, seconds of one pass, opacity.</summary>
    public string? HandPicturePath { get; init; }
    public float HandWidth { get; init; }
    public float HandHeight { get; init; }
    public float HandSeconds { get; init; }
    public float HandOpacity { get; init; }

    /// <summary>Seconds without input after which a beckoning object beckons again.</summary>
    public float BeckonEvery { get; init; }

    /// <summary>
    /// The most times a second a window draws a new pose of decorative motion (the beckon, the idle hint's wiggle and
    /// hand), which nobody is touching; 0: as often as it visibly changes. A held figure, a glide, a settle and a
    /// celebration are never held back, and a motion's last pose is always drawn.
    /// </summary>
    public float DecorativeFps { get; init; }

    /// <summary>The ways a solved scene's figures can celebrate while it is held, by name (a scene file's "celebration").</summary>
    public IReadOnlyDictionary<string, CelebrationKind> Celebrations { get; init; } = new Dictionary<string, CelebrationKind>();

    /// <summary>Seconds the solved scene stays still on screen after its celebration, before the next one fades in.</summary>
    public float CelebrationRest { get; init; }

    /// <summary>The longest a celebration may last: the hold, rest included, never passes <see cref="SceneTransition.LongestHoldSeconds"/>.</summary>
    public float LongestCelebration => SceneTransition.LongestHoldSeconds - CelebrationRest;

    public IReadOnlyDictionary<string, MotionAnimation> Animations { get; init; } = new Dictionary<string, MotionAnimation>();
    public IReadOnlyDictionary<string, ParticleEffect> Particles { get; init; } = new Dictionary<string, ParticleEffect>();
}
