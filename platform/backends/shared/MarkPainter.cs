using System.Numerics;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// The marks drawn over a scene's pictures, the same in every window: particles (sparkles and confetti) and the
/// focus, hold and dwell rings. Their shapes and colours are worked out here; a backend only fills triangles, strips,
/// rings and rounded bands on its target.
/// </summary>
internal abstract class MarkPainter
{
    private readonly Vector2[] _star = new Vector2[8];

    /// <summary>Where the canvas corner is in the target being drawn, in pixels (0 in the canvas texture, the letterbox offset on screen).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>The letterbox: canvas units to pixels.</summary>
    public abstract CanvasView View { get; set; }

    /// <summary>Particles are about to be drawn, with <see cref="DrawStar"/> and <see cref="DrawStrip"/>.</summary>
    protected abstract void BeginParticles();

    /// <summary>A four-pointed twinkle: the fan of triangles from <paramref name="centre"/> through <paramref name="points"/> (pixels).</summary>
    protected abstract void DrawStar(Vector2 centre, ReadOnlySpan<Vector2> points, Rgba colour);

    /// <summary>A paper strip <paramref name="width"/> × <paramref name="height"/> pixels about <paramref name="centre"/>, turned by <paramref name="angle"/> degrees.</summary>
    protected abstract void DrawStrip(Vector2 centre, float width, float height, float angle, Rgba colour);

    /// <summary>The particles are drawn.</summary>
    protected abstract void EndParticles();

    /// <summary>A ring from <paramref name="startDegrees"/> to <paramref name="endDegrees"/> (clockwise on screen, 0 to the right), in pixels.</summary>
    protected abstract void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Rgba colour);

    /// <summary>A band of <paramref name="width"/> pixels just outside a canvas rectangle with rounded corners (a fifth of its shorter side).</summary>
    protected abstract void RoundedBand(CanvasRect area, float width, Rgba colour);

    /// <summary>Sparkles as four-pointed twinkles, confetti as paper strips that tumble.</summary>
    protected void DrawParticles(ReadOnlySpan<Particle> particles, CanvasRect clip)
    {
        BeginParticles();
        float k = View.Scale;
        foreach (ref readonly var p in particles)
        {
            if (!p.Released || !p.Drawn.Intersects(clip))
            {
                continue;
            }
            var colour = p.Colour with { A = (byte)(p.Colour.A * p.Alpha) };
            var c = Origin + (new Vector2(p.DrawnX, p.Y) * k);
            float size = p.Size * k;
            float a = p.Angle * (MathF.PI / 180f);
            if (p.Shape == ParticleShape.Star)
            {
                for (int i = 0; i < 8; i++)
                {
                    float r = (i % 2 == 0 ? size : size * 0.3f) * 0.5f;
                    float t = a + (i * MathF.PI / 4f);
                    _star[i] = c + new Vector2(MathF.Cos(t) * r, MathF.Sin(t) * r);
                }
                DrawStar(c, _star, colour);
            }
            else
            {
                // a strip turning over in the air looks narrower and wider by turns
                DrawStrip(c, size * MathF.Max(0.2f, MathF.Abs(MathF.Cos(a * 1.7f))), size * 0.45f, p.Angle, colour);
            }
        }
        EndParticles();
    }

    protected void DrawFocusRing(SceneObject obj, bool scanning, int turn)
    {
        var scanInner = turn == 1 ? PictureLook.ScanInnerSecond : PictureLook.ScanInner;
        // the band lies just outside the rectangle: dark first, the bright band inside it, then a dark inner edge, so
        // the bright band has dark on both sides whatever lies around it
        var around = obj.Bounds.Inflate(scanning ? PictureLook.ScanGap : PictureLook.FocusGap);
        var dark = scanning ? PictureLook.ScanOuter : PictureLook.FocusOuter;
        RoundedBand(around, (scanning ? PictureLook.ScanOuterWidth : PictureLook.FocusOuterWidth) * View.Scale, dark);
        RoundedBand(around, (scanning ? PictureLook.ScanInnerWidth : PictureLook.FocusInnerWidth) * View.Scale, scanning ? scanInner : PictureLook.FocusInner);
        RoundedBand(around, (scanning ? PictureLook.ScanEdgeWidth : PictureLook.FocusEdgeWidth) * View.Scale, dark);
    }

    protected void DrawHoldRing(SceneObject obj, float progress)
    {
        var centre = Origin + new Vector2(obj.Position.X * View.Scale, obj.Position.Y * View.Scale);
        float outer = ((MathF.Min(obj.Width, obj.Height) / 2f) + PictureLook.Reach - 2f) * View.Scale;
        float inner = outer - (PictureLook.HoldRingWidth * View.Scale);
        Ring(centre, inner, outer, 0f, 360f, 64, PictureLook.HoldTrack);
        Ring(centre, inner, outer, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 64, PictureLook.HoldFill);
    }

    /// <summary>The ring that fills around a resting pointer (dwell), above everything, so the child sees the act coming.</summary>
    protected void DrawDwellRing(Vector2 at, float progress, CanvasRect clip)
    {
        float outer = DwellDriver.RingRadius;
        if (!CanvasRect.Centered(at.X, at.Y, 2 * outer, 2 * outer).Intersects(clip))
        {
            return;
        }
        var centre = Origin + (at * View.Scale);
        float inner = (outer - DwellDriver.RingWidth) * View.Scale;
        float edge = outer * View.Scale;
        // a dark rim inside and out keeps the bright fill visible on light and dark pictures alike
        Ring(centre, inner - (2f * View.Scale), edge + (2f * View.Scale), 0f, 360f, 72, PictureLook.DwellRim);
        Ring(centre, inner, edge, 0f, 360f, 72, PictureLook.DwellTrack);
        Ring(centre, inner, edge, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 72, PictureLook.DwellFill);
    }
}
