using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// How the screen goes from one scene to the next; drawing only, the switch itself has already happened. The old
/// scene may first stay on screen a moment, still moving (a solved level with its sparkles), then the new one fades
/// in over the last picture of the old.
/// </summary>
public sealed class SceneTransition
{
    private float _holdLeft;
    private float _fadeSeconds;

    /// <summary>The old scene, kept on screen (and stepped) while it is held; null otherwise.</summary>
    public Scene? Holding { get; private set; }

    /// <summary>0 when the new scene starts to show, 1 once it is fully shown (always 1 without a fade).</summary>
    public float FadeIn { get; private set; } = 1f;

    /// <summary>The new scene is fading in over the last picture of the old one.</summary>
    public bool Fading => Holding is null && FadeIn < 1f;

    /// <summary>The new scene is what the player sees: nothing is held, and its fade-in is at least half way.</summary>
    public bool ShowsNewScene => Holding is null && FadeIn >= 0.5f;

    /// <summary>Nothing of the old scene shows any more.</summary>
    public bool Done => Holding is null && FadeIn >= 1f;

    /// <summary>A scene switch: <paramref name="old"/> is held while it settles a figure, then the new scene fades in.</summary>
    public void Begin(Scene old, MotionTable table)
    {
        _fadeSeconds = table.FadeSeconds;
        FadeIn = _fadeSeconds > 0 ? 0f : 1f;
        bool hold = old.Motion.Settling && table.HoldAfterSettleSeconds > 0;
        Holding = hold ? old : null;
        _holdLeft = hold ? table.HoldAfterSettleSeconds : 0f;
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
