using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// How the screen goes from one scene to the next; drawing only, the switch itself has already happened. The old
/// scene may first stay on screen a moment, still moving (a solved level with its sparkles, its figures
/// celebrating), then the new one fades in over the last picture of the old.
/// </summary>
public sealed class SceneTransition
{
    /// <summary>The longest the old scene is ever held on screen, however long its celebration.</summary>
    public const float LongestHoldSeconds = 2f;

    private float _holdLeft;
    private float _fadeSeconds;

    /// <summary>The old scene, kept on screen (and stepped) while it is held; null otherwise.</summary>
    public Scene? Holding { get; private set; }

    /// <summary>Seconds the old scene is held on screen in this transition (0: none), as <see cref="HoldFor"/> gives it.</summary>
    public float HoldSeconds { get; private set; }

    /// <summary>0 when the new scene starts to show, 1 once it is fully shown (always 1 without a fade).</summary>
    public float FadeIn { get; private set; } = 1f;

    /// <summary>The new scene is fading in over the last picture of the old one.</summary>
    public bool Fading => Holding is null && FadeIn < 1f;

    /// <summary>The new scene is what the player sees: nothing is held, and its fade-in is at least half way.</summary>
    public bool ShowsNewScene => Holding is null && FadeIn >= 0.5f;

    /// <summary>Nothing of the old scene shows any more.</summary>
    public bool Done => Holding is null && FadeIn >= 1f;

    /// <summary>
    /// How long <paramref name="old"/> stays on screen when a switch leaves it now: only while it settles a figure
    /// (it was solved), the table's hold after a settle, or as long as the scene's celebration and its rest take when
    /// that is longer; never longer than <see cref="LongestHoldSeconds"/>.
    /// </summary>
    public static float HoldFor(Scene old, MotionTable table)
    {
        if (!old.Motion.Settling)
        {
            return 0f;
        }
        // in calm the figures stand still, so the hold does not wait for a celebration
        float celebration = old.Celebration is { } c && !old.Motion.Calm ? c.Seconds + table.CelebrationRest : 0f;
        return MathF.Min(LongestHoldSeconds, MathF.Max(table.HoldAfterSettleSeconds, celebration));
    }

    /// <summary>
    /// A scene switch: <paramref name="old"/> is held while it settles a figure, its figures celebrating, then the new
    /// scene fades in.
    /// </summary>
    public void Begin(Scene old, MotionTable table)
    {
        _fadeSeconds = table.FadeSeconds;
        FadeIn = _fadeSeconds > 0 ? 0f : 1f;
        HoldSeconds = HoldFor(old, table);
        _holdLeft = HoldSeconds;
        Holding = HoldSeconds > 0 ? old : null;
        if (Holding is not null)
        {
            old.Motion.Celebrate();
        }
    }

    /// <summary>One frame of the transition.</summary>
    public void Step(double dt)
    {
        if (Holding is { } old)
        {
            old.Motion.Step(dt, touched: false);
            _holdLeft -= (float)dt;
            if (_holdLeft <= 0)
            {
                Holding = null;
            }
            return;
        }
        if (FadeIn < 1f)
        {
            FadeIn = MathF.Min(1f, FadeIn + ((float)dt / _fadeSeconds)); // below 1 only with a fade of some length
        }
    }
}
