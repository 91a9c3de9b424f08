using System.Numerics;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Draws a scene into the canvas texture, one changed area at a time (clipped to it), the same way in every window:
/// backdrop, the objects in scene-file order, the held figure with its glow above them, particles, the idle hint's
/// hand, focus, hold and dwell rings, then every open overlay's objects with the rings on them. What each picture
/// looks like and where it goes is worked out here; a backend only puts textures, shapes and text on its target.
/// </summary>
internal abstract class ScenePainter<TTexture>(TextureBook<TTexture> textures, TextLineBook<TTexture> lines) : ICanvasPainter
    where TTexture : struct
{
    private readonly ScenePictures<TTexture> _pictures = new(textures);
    private readonly Vector2[] _star = new Vector2[8];

    public CanvasView View
    {
        get => _pictures.Keys.View;
        set => _pictures.Keys.View = value;
    }

    /// <summary>Where the canvas corner is in the target being drawn, in pixels (0 in the canvas texture, the letterbox offset on screen).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>The texture that draws <paramref name="obj"/> now, or null for an object without a picture (see <see cref="PictureKeys"/>).</summary>
    public TextureKey? KeyOf(SceneObject obj) => _pictures.Keys.KeyOf(obj);

    /// <summary>A held figure with its glow (and its shadow), in one texture, at the size it has fully lifted.</summary>
    public TextureKey? GlowKeyOf(SceneObject obj) => _pictures.Keys.GlowKeyOf(obj);

    /// <summary>The soft shadow a lifted figure casts; null when the motion table has none.</summary>
    public TextureKey? ShadowKeyOf(SceneObject obj) => _pictures.Keys.ShadowKeyOf(obj);

    /// <summary>The hand of the idle hint, when the motion table has one.</summary>
    public TextureKey? HandKeyOf(MotionTable table) => _pictures.Keys.HandKeyOf(table);

    /// <summary>The window's text textures.</summary>
    protected TextLineBook<TTexture> Lines => lines;

    /// <summary>Starts rasterising every picture of the scene and drawing every line of its text, on workers (again after a resize).</summary>
    public void Prepare(Scene scene)
    {
        _pictures.Prepare(scene);
        lines.Prepare(scene, View.Scale);
    }

    /// <inheritdoc cref="ScenePictures{TTexture}.IsComplete"/>
    public bool IsComplete(Scene scene) => _pictures.IsComplete(scene);

    /// <inheritdoc cref="ScenePictures{TTexture}.MarkReady"/>
    public void MarkReady(Scene scene, IReadOnlyList<TextureKey> ready, SceneObject? held) => _pictures.MarkReady(scene, ready, held);

    /// <summary>
    /// Redraws one canvas area (in canvas units) into the bound target; returns the pixels it covered, relative to
    /// <see cref="Origin"/>.
    /// </summary>
    public (int X, int Y, int Width, int Height) DrawArea(CanvasRect area, Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
        var (x, y, w, h) = View.ToViewPixels(area);
        if (w <= 0 || h <= 0)
        {
            return default;
        }
        var clip = new CanvasRect(x / View.Scale, y / View.Scale, w / View.Scale, h / View.Scale);
        BeginArea(x, y, w, h);
        var held = ui.Held is { Scene: var s } figure && s == scene ? figure : null;
        var objects = scene.Objects;
        for (int i = DrawBeneath(scene, held); i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj != held && Touches(obj, clip))
            {
                DrawObject(obj);
            }
        }
        if (held is not null && Touches(held, clip))
        {
            DrawHeld(held);
        }
        var motion = scene.Motion;
        if (motion.Particles.Length > 0)
        {
            DrawParticles(motion.Particles, clip);
        }
        if (motion.Hand is { } hand && motion.HandArea(hand).Intersects(clip) && HandKeyOf(motion.Table) is { } handKey)
        {
            var handArea = motion.HandArea(hand);
            DrawPicture(handKey, new Vector2(handArea.X + (handArea.Width / 2), handArea.Y + (handArea.Height / 2)), handKey.Width, handKey.Height,
                new Rgba(255, 255, 255, (byte)Math.Clamp(hand.Alpha * 255f, 0f, 255f)), 0f);
        }
        DrawRings(scene, ui, clip);
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen)
            {
                var layer = overlays[i].Layer;
                var layerObjects = layer.Objects;
                for (int j = 0; j < layerObjects.Count; j++)
                {
                    if (Touches(layerObjects[j], clip))
                    {
                        DrawObject(layerObjects[j]);
                    }
                }
                DrawRings(layer, ui, clip);
            }
        }
        if (ui.DwellProgress > 0)
        {
            DrawDwellRing(ui.DwellAt, ui.DwellProgress, clip);
        }
        EndArea();
        return (x, y, w, h);
    }

    /// <summary>Clips drawing to the area at (<paramref name="x"/>, <paramref name="y"/>) pixels from <see cref="Origin"/>.</summary>
    protected abstract void BeginArea(int x, int y, int width, int height);

    /// <summary>The area is drawn: drawing is no longer clipped.</summary>
    protected abstract void EndArea();

    /// <summary>Fills the whole area being drawn with one colour.</summary>
    protected abstract void FillArea(Rgba colour);

    /// <summary>Fills a canvas rectangle with one colour.</summary>
    protected abstract void FillPanel(CanvasRect area, Rgba colour);

    /// <summary>
    /// Draws <paramref name="key"/>'s texture (or a stand-in of another size) centred on <paramref name="centre"/>
    /// (canvas units), <paramref name="width"/> × <paramref name="height"/> pixels, shaded and turned by
    /// <paramref name="angle"/> degrees; false when there is no texture to draw yet.
    /// </summary>
    protected abstract bool DrawPicture(TextureKey key, Vector2 centre, float width, float height, Rgba shade, float angle);

    /// <summary>
    /// A line of text (white ink in its texture) in <paramref name="colour"/>, centred at <paramref name="centre"/>
    /// (pixels of the target), <paramref name="width"/> × <paramref name="height"/> pixels: the texture's own size
    /// unless the line is pressed, popping or standing in for another size.
    /// </summary>
    protected abstract void DrawText(TextLine<TTexture> line, Vector2 centre, float width, float height, Rgba colour);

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

    /// <summary>
    /// Draws what lies below the objects drawn one by one: the backdrop. Returns the index of the first object still
    /// to draw; a backend that can start at an opaque picture filling the area draws it here and returns the next.
    /// </summary>
    protected virtual int DrawBeneath(Scene scene, SceneObject? held)
    {
        FillArea(scene.HighContrast ? PictureLook.ContrastBackdrop : PictureLook.Backdrop);
        return 0;
    }

    /// <summary>The hold ring and the focus ring, where they sit on an object of <paramref name="layer"/> (the scene or an overlay's layer), above its objects.</summary>
    private void DrawRings(Scene layer, InteractionState ui, CanvasRect clip)
    {
        if (ui.Pressed?.Owner is { } pressed && pressed.Scene == layer && ui.HoldProgress > 0 && Touches(pressed, clip))
        {
            DrawHoldRing(pressed, ui.HoldProgress);
        }
        if (ui.Focused is { } focused && focused.Scene == layer && Touches(focused, clip))
        {
            DrawFocusRing(focused, ui.Scanning, ui.ScanTurn);
        }
    }

    private static bool Touches(SceneObject obj, CanvasRect clip) =>
        obj.Active && obj.DrawnBounds.Inflate(PictureLook.Reach + (obj.Motion is { Lift: > 0 } ? obj.Scene.Motion.ShadowReach : 0f)).Intersects(clip);

    /// <summary>One object in its pose: its shadow while it is still lifted, its picture (or plain panel), its text.</summary>
    protected void DrawObject(SceneObject obj)
    {
        var shade = new Rgba(255, 255, 255);
        float scale = 1f;
        if (obj.Button is { } button)
        {
            if (!button.Interactable)
            {
                shade = PictureLook.DimmedShade;
            }
            else if (button.Pressed)
            {
                shade = PictureLook.PressedShade;
                scale = PictureLook.PressedScale;
            }
        }

        var pose = obj.Pose;
        scale *= pose.Scale;
        if (pose.Alpha < 1f)
        {
            shade = shade with { A = (byte)(shade.A * Math.Clamp(pose.Alpha, 0f, 1f)) };
        }
        var centre = obj.DrawnCentre;
        if (obj.Motion is { Lift: > 0 } lifted)
        {
            DrawShadow(obj, lifted.Lift);
        }
        if (KeyOf(obj) is { } key)
        {
            DrawPicture(key, centre, key.Width * scale, key.Height * scale, shade, pose.Angle);
        }
        else if (obj.Properties is { Picture: null, TintRgba: { } fill } && obj.PictureData is null)
        {
            // a tint without a picture is a plain coloured panel
            FillPanel(CanvasRect.Centered(centre.X, centre.Y, obj.Width * scale, obj.Height * scale), fill);
        }

        if (!string.IsNullOrEmpty(obj.Text))
        {
            DrawTextOf(obj, scale);
        }
    }

    /// <summary>An object's text, from the texture of the line at its size at rest; a press, a pop or a fade scales and shades it.</summary>
    private void DrawTextOf(SceneObject obj, float scale)
    {
        lines.HoldNewSizes = textures.HoldNewSizes;
        if (lines.Get(obj.Text!, MathF.Max(1f, obj.DrawnFontSize * View.Scale), obj.TextDirection) is { } line)
        {
            DrawText(line, Origin + (obj.DrawnCentre * View.Scale), line.Width * line.Scale * scale, line.Height * line.Scale * scale, TextColourOf(obj));
        }
    }

    /// <summary>The colour of an object's text: its own or the usual one, dimmed like its button, faded like its pose.</summary>
    private static Rgba TextColourOf(SceneObject obj)
    {
        var colour = obj.Properties.TextColorRgba ?? PictureLook.Text;
        if (obj.Button is { Interactable: false })
        {
            colour = colour with { A = (byte)(colour.A * PictureLook.DimmedShade.A / 255) };
        }
        if (obj.Pose.Alpha < 1f)
        {
            colour = colour with { A = (byte)(colour.A * Math.Clamp(obj.Pose.Alpha, 0f, 1f)) };
        }
        return colour;
    }

    /// <summary>The held figure with its shadow and glow (the figure alone until the glow is ready).</summary>
    private void DrawHeld(SceneObject held)
    {
        var pose = held.Pose;
        float scale = pose.Scale / held.Scene.Motion.Table.LiftScale; // the glow is drawn at the fully lifted size
        if (GlowKeyOf(held) is not { } key || !textures.IsReady(key)
            || !DrawPicture(key, held.DrawnCentre, key.Width * scale, key.Height * scale, new Rgba(255, 255, 255), pose.Angle))
        {
            DrawObject(held);
        }
    }

    /// <summary>The soft shadow below a figure going back down after it was held, as dark as it is still lifted.</summary>
    private void DrawShadow(SceneObject obj, float lift)
    {
        var table = obj.Scene.Motion.Table;
        if (lift <= 0 || ShadowKeyOf(obj) is not { } key || !textures.IsReady(key))
        {
            return;
        }
        float scale = obj.Pose.Scale / table.LiftScale;
        var at = obj.DrawnCentre + (new Vector2(table.ShadowX, table.ShadowY) * lift);
        DrawPicture(key, at, key.Width * scale, key.Height * scale, new Rgba(255, 255, 255, (byte)(table.ShadowColour.A * Math.Clamp(lift, 0f, 1f))), 0f);
    }

    /// <summary>Sparkles as four-pointed twinkles, confetti as paper strips that tumble.</summary>
    private void DrawParticles(ReadOnlySpan<Particle> particles, CanvasRect clip)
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

    private void DrawFocusRing(SceneObject obj, bool scanning, int turn)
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

    private void DrawHoldRing(SceneObject obj, float progress)
    {
        var centre = Origin + new Vector2(obj.Position.X * View.Scale, obj.Position.Y * View.Scale);
        float outer = ((MathF.Min(obj.Width, obj.Height) / 2f) + PictureLook.Reach - 2f) * View.Scale;
        float inner = outer - (PictureLook.HoldRingWidth * View.Scale);
        Ring(centre, inner, outer, 0f, 360f, 64, PictureLook.HoldTrack);
        Ring(centre, inner, outer, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 64, PictureLook.HoldFill);
    }

    /// <summary>The ring that fills around a resting pointer (dwell), above everything, so the child sees the act coming.</summary>
    private void DrawDwellRing(Vector2 at, float progress, CanvasRect clip)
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
