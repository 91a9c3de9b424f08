using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>One sparkle or piece of confetti, in canvas units.</summary>
public struct Particle
{
    public float X, Y, VX, VY;

    /// <summary>Degrees, and degrees a second.</summary>
    public float Angle, Spin;
    public float Size;

    /// <summary>Seconds alive (negative: not released yet) and seconds it lives.</summary>
    public float Age, Life;
    public float SwayPhase, Sway;
    public Rgba Colour;
    public ParticleShape Shape;
    public float Drag, Gravity;

    /// <summary>The area it covered when last drawn.</summary>
    public CanvasRect Drawn;

    public readonly bool Released => Age >= 0;

    /// <summary>Opaque at first, fading over the last third of its life.</summary>
    public readonly float Alpha => Age < 0 ? 0f : Math.Clamp((Life - Age) / (Life / 3f), 0f, 1f);

    /// <summary>Where it is drawn (a falling piece swings from side to side).</summary>
    public readonly float DrawnX => X + (Sway * MathF.Sin(SwayPhase + (Age * 2.6f)));

    public readonly CanvasRect Bounds => Released ? CanvasRect.Centered(DrawnX, Y, Size * 1.5f, Size * 1.5f) : default;
}
