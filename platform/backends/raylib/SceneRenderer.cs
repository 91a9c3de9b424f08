using System.Numerics;
using Raylib_cs;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Draws a scene into the canvas texture, one changed area at a time (clipped to it): backdrop, the objects in
/// scene-file order, the held figure with its glow above them, focus and hold rings, then every open overlay's
/// objects with the rings on them.
/// </summary>
internal sealed class SceneRenderer(TextureStore textures) : ICanvasPainter
{
    private readonly RaylibTextLines _lines = new();
    private Task? _fontWork;
    private Rectangle _clip;

    private readonly PictureKeys _keys = new();

    public CanvasView View
    {
        get => _keys.View;
        set => _keys.View = value;
    }

    /// <summary>Where the canvas corner is in the target being drawn, in pixels (0 in the canvas texture, the letterbox offset on screen).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>The texture that draws <paramref name="obj"/> now, or null for an object without a picture (see <see cref="PictureKeys"/>).</summary>
    public TextureKey? KeyOf(SceneObject obj) => _keys.KeyOf(obj);

    /// <summary>A held figure with its glow (and its shadow), in one texture, at the size it has fully lifted.</summary>
    public TextureKey? GlowKeyOf(SceneObject obj) => _keys.GlowKeyOf(obj);

    /// <summary>The soft shadow a lifted figure casts; null when the motion table has none.</summary>
    public TextureKey? ShadowKeyOf(SceneObject obj) => _keys.ShadowKeyOf(obj);

    /// <summary>The hand of the idle hint, when the motion table has one.</summary>
    public TextureKey? HandKeyOf(MotionTable table) => _keys.HandKeyOf(table);

    /// <summary>Starts rasterising every picture of the scene (and the glow of every figure that can be picked up).</summary>
    public void Prepare(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (KeyOf(obj) is { } key)
            {
                textures.Request(key);
            }
            if (obj.Draggable && GlowKeyOf(obj) is { } glow)
            {
                textures.Request(glow);
            }
            if (obj.Draggable && ShadowKeyOf(obj) is { } shadow)
            {
                textures.Request(shadow);
            }
        }
        if (HandKeyOf(scene.Motion.Table) is { } hand && HasHint(scene))
        {
            textures.Request(hand);
        }
        _lines.Prepare(scene, View.Scale);
    }

    private static bool HasHint(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.MotionPlan is { HintTarget: >= 0 })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every picture the scene shows now is drawn at its exact size (or has failed for good).</summary>
    public bool IsComplete(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.Active && KeyOf(obj) is { } key && !textures.IsReady(key) && !textures.IsSettled(key))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Marks the objects that show one of <paramref name="ready"/> as changed, so the new texture is drawn.</summary>
    public void MarkReady(Scene scene, IReadOnlyList<TextureKey> ready, SceneObject? held)
    {
        if (ready.Count == 0)
        {
            return;
        }
        foreach (var obj in scene.Objects)
        {
            if (KeyOf(obj) is { } key && Contains(ready, key))
            {
                obj.MarkDirty();
            }
            else if (obj == held && GlowKeyOf(obj) is { } glow && Contains(ready, glow))
            {
                obj.MarkDirty();
            }
            else if (obj.Motion is { Lift: > 0 } && obj != held && ShadowKeyOf(obj) is { } shadow && Contains(ready, shadow))
            {
                obj.MarkDirty();
            }
        }
    }

    private static bool Contains(IReadOnlyList<TextureKey> keys, TextureKey key)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }
        return false;
    }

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
        // pictures are cut to the area by their own geometry (a software renderer still walks every pixel of a
        // scissored quad); the scissor only trims text and rings
        _clip = new Rectangle(Origin.X + x, Origin.Y + y, w, h);
        Raylib_cs.Raylib.BeginScissorMode((int)Origin.X + x, (int)Origin.Y + y, w, h);
        var held = ui.Held is { Scene: var s } figure && s == scene ? figure : null;
        var objects = scene.Objects;
        int first = OpaqueCover(objects, held);
        if (first < 0)
        {
            Raylib_cs.Raylib.DrawRectangleRec(_clip, ToColor(scene.HighContrast ? PictureLook.ContrastBackdrop : PictureLook.Backdrop));
        }
        else
        {
            // nothing below an opaque picture that fills the area shows: start there, and copy it without blending
            Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
            DrawObject(objects[first]);
            Raylib_cs.Raylib.EndBlendMode();
        }
        for (int i = first + 1; i < objects.Count; i++)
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
        if (motion.Hand is { } hand && motion.HandArea(hand).Intersects(clip) && HandKeyOf(motion.Table) is { } handKey
            && textures.Get(handKey, out _) is { } handTexture)
        {
            var handArea = motion.HandArea(hand);
            DrawCentred(handTexture, new Vector2(handArea.X + (handArea.Width / 2), handArea.Y + (handArea.Height / 2)), handKey.Width, handKey.Height,
                new Rgba(255, 255, 255, (byte)Math.Clamp(hand.Alpha * 255f, 0f, 255f)));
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
        Raylib_cs.Raylib.EndScissorMode();
        return (x, y, w, h);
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

    /// <summary>The topmost object whose opaque picture covers the whole area being drawn, or -1.</summary>
    private int OpaqueCover(IReadOnlyList<SceneObject> objects, SceneObject? held)
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var obj = objects[i];
            if (!obj.Active || obj == held || obj.Button is not null || !obj.Pose.IsStill || KeyOf(obj) is not { } key || !textures.IsOpaque(key))
            {
                continue;
            }
            float x = Origin.X + MathF.Round((obj.Position.X * View.Scale) - (key.Width / 2f));
            float y = Origin.Y + MathF.Round((obj.Position.Y * View.Scale) - (key.Height / 2f));
            if (x <= _clip.X && y <= _clip.Y && x + key.Width >= _clip.X + _clip.Width && y + key.Height >= _clip.Y + _clip.Height)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool Touches(SceneObject obj, CanvasRect clip) =>
        obj.Active && obj.DrawnBounds.Inflate(PictureLook.Reach + (obj.Motion is { Lift: > 0 } ? obj.Scene.Motion.ShadowReach : 0f)).Intersects(clip);

    private void DrawObject(SceneObject obj)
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
            if (textures.Get(key, out _) is { } texture)
            {
                DrawCentred(texture, centre, key.Width * scale, key.Height * scale, shade, pose.Angle);
            }
        }
        else if (obj.Picture is null && obj.PictureData is null && obj.TintRgba is { } fill)
        {
            // a tint without a picture is a plain coloured panel
            Raylib_cs.Raylib.DrawRectangleRec(ToPixels(CanvasRect.Centered(centre.X, centre.Y, obj.Width * scale, obj.Height * scale)), ToColor(fill));
        }

        if (!string.IsNullOrEmpty(obj.Text))
        {
            DrawText(obj, scale);
        }
    }

    /// <summary>The held figure with its shadow and glow (the figure alone until the glow is ready).</summary>
    private void DrawHeld(SceneObject held)
    {
        if (GlowKeyOf(held) is { } key && textures.IsReady(key) && textures.Get(key, out _) is { } texture)
        {
            var pose = held.Pose;
            float scale = pose.Scale / held.Scene.Motion.Table.LiftScale; // the glow is drawn at the fully lifted size
            DrawCentred(texture, held.DrawnCentre, key.Width * scale, key.Height * scale, new Rgba(255, 255, 255), pose.Angle);
        }
        else
        {
            DrawObject(held);
        }
    }

    /// <summary>The soft shadow below a figure going back down after it was held, as dark as it is still lifted.</summary>
    private void DrawShadow(SceneObject obj, float lift)
    {
        var table = obj.Scene.Motion.Table;
        if (lift <= 0 || ShadowKeyOf(obj) is not { } key || !textures.IsReady(key) || textures.Get(key, out _) is not { } texture)
        {
            return;
        }
        float scale = obj.Pose.Scale / table.LiftScale;
        var at = obj.DrawnCentre + (new Vector2(table.ShadowX, table.ShadowY) * lift);
        DrawCentred(texture, at, key.Width * scale, key.Height * scale, new Rgba(255, 255, 255, (byte)(table.ShadowColour.A * Math.Clamp(lift, 0f, 1f))));
    }

    private readonly Vector2[] _star = new Vector2[8];

    /// <summary>Sparkles as four-pointed twinkles, confetti as paper strips that tumble.</summary>
    private void DrawParticles(ReadOnlySpan<Particle> particles, CanvasRect clip)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        float k = View.Scale;
        foreach (ref readonly var p in particles)
        {
            if (!p.Released || !p.Drawn.Intersects(clip))
            {
                continue;
            }
            var colour = ToColor(p.Colour with { A = (byte)(p.Colour.A * p.Alpha) });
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
                for (int i = 0; i < 8; i++)
                {
                    Raylib_cs.Raylib.DrawTriangle(c, _star[i], _star[(i + 1) % 8], colour);
                }
            }
            else
            {
                // a strip turning over in the air looks narrower and wider by turns
                float w = size * MathF.Max(0.2f, MathF.Abs(MathF.Cos(a * 1.7f)));
                float h = size * 0.45f;
                Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, h), new Vector2(w / 2f, h / 2f), p.Angle, colour);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCentred(Texture2D texture, Vector2 centre, float width, float height, Rgba shade, float angle = 0f)
    {
        if (angle != 0f)
        {
            DrawTurned(texture, centre, width, height, shade, angle);
            return;
        }
        // whole pixels: a picture rasterised at its on-screen size stays sharp
        float x = Origin.X + MathF.Round((centre.X * View.Scale) - (width / 2f));
        float y = Origin.Y + MathF.Round((centre.Y * View.Scale) - (height / 2f));
        var dest = new Rectangle(x, y, MathF.Round(width), MathF.Round(height));
        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }
        float left = MathF.Max(dest.X, _clip.X), top = MathF.Max(dest.Y, _clip.Y);
        float right = MathF.Min(dest.X + dest.Width, _clip.X + _clip.Width), bottom = MathF.Min(dest.Y + dest.Height, _clip.Y + _clip.Height);
        if (right <= left || bottom <= top)
        {
            return;
        }
        float sx = texture.Width / dest.Width, sy = texture.Height / dest.Height;
        var source = new Rectangle((left - dest.X) * sx, (top - dest.Y) * sy, (right - left) * sx, (bottom - top) * sy);
        var target = new Rectangle(left, top, right - left, bottom - top);
        if (texture.Width == (int)dest.Width && texture.Height == (int)dest.Height)
        {
            // pixel for pixel: the nearest texel is exact, and far cheaper than smoothing for a software renderer
            Raylib_cs.Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, ToColor(shade));
            return;
        }
        // scaled (a pressed button, a picture of the old size while the new one is drawn): smooth it, and draw it
        // before the texture goes back to nearest texels
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, ToColor(shade));
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Point);
    }

    /// <summary>A picture turned about its centre (a wiggle, a sway): the whole quad, trimmed by the scissor, smoothed.</summary>
    private void DrawTurned(Texture2D texture, Vector2 centre, float width, float height, Rgba shade, float angle)
    {
        var at = Origin + (centre * View.Scale);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(at.X, at.Y, width, height),
            new Vector2(width / 2f, height / 2f), angle, ToColor(shade));
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Point);
    }

    /// <summary>Opens the fonts of scene text and shapes a first line on a worker; call before the window opens.</summary>
    public void PrepareFont() => _fontWork ??= TextWarmUp.Start();

    /// <summary>Waits for the fonts of scene text; call once the window is open.</summary>
    public void LoadFont()
    {
        _fontWork?.GetAwaiter().GetResult();
        _fontWork = null;
    }

    /// <summary>Frees the text textures; call before the window closes.</summary>
    public void UnloadFont() => _lines.Dispose();

    private void DrawText(SceneObject obj, float scale)
    {
        // drawn from a texture of the line at its size at rest; a pop or a fade scales and shades that texture
        float size = MathF.Max(1f, obj.DrawnFontSize * View.Scale);
        if (_lines.Get(obj.Text!, size, obj.TextDirection) is not { } line)
        {
            return;
        }
        var centre = Origin + (obj.DrawnCentre * View.Scale);
        float width = line.Width * scale, height = line.Height * scale;
        var colour = obj.TextColorRgba ?? PictureLook.Text;
        if (obj.Button is { Interactable: false })
        {
            colour = colour with { A = (byte)(colour.A * PictureLook.DimmedShade.A / 255) };
        }
        if (obj.Pose.Alpha < 1f)
        {
            colour = colour with { A = (byte)(colour.A * Math.Clamp(obj.Pose.Alpha, 0f, 1f)) };
        }
        var source = new Rectangle(0, 0, line.Width, line.Height);
        var target = new Rectangle(MathF.Round(centre.X - (width / 2f)), MathF.Round(centre.Y - (height / 2f)), width, height);
        bool exact = line.Width == (int)width && line.Height == (int)height;
        if (!exact)
        {
            Raylib_cs.Raylib.SetTextureFilter(line.Texture, TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.DrawTexturePro(line.Texture, source, target, Vector2.Zero, 0f, ToColor(colour));
        if (!exact)
        {
            // the batch holds the texture until it is flushed: draw it now, before it goes back to nearest texels
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.SetTextureFilter(line.Texture, TextureFilter.Point);
        }
    }

    private void DrawFocusRing(SceneObject obj, bool scanning, int turn)
    {
        var scanInner = turn == 1 ? PictureLook.ScanInnerSecond : PictureLook.ScanInner;
        // Raylib draws the band just outside the rectangle: dark first, the bright band inside it, then a dark inner
        // edge, so the bright band has dark on both sides whatever lies around it
        var around = ToPixels(obj.Bounds.Inflate(scanning ? PictureLook.ScanGap : PictureLook.FocusGap));
        const float roundness = 0.2f;
        var dark = ToColor(scanning ? PictureLook.ScanOuter : PictureLook.FocusOuter);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(around, roundness, 12,
            (scanning ? PictureLook.ScanOuterWidth : PictureLook.FocusOuterWidth) * View.Scale, dark);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(around, roundness, 12,
            (scanning ? PictureLook.ScanInnerWidth : PictureLook.FocusInnerWidth) * View.Scale, ToColor(scanning ? scanInner : PictureLook.FocusInner));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(around, roundness, 12,
            (scanning ? PictureLook.ScanEdgeWidth : PictureLook.FocusEdgeWidth) * View.Scale, dark);
    }

    private void DrawHoldRing(SceneObject obj, float progress)
    {
        var centre = Origin + new Vector2(obj.Position.X * View.Scale, obj.Position.Y * View.Scale);
        float outer = ((MathF.Min(obj.Width, obj.Height) / 2f) + PictureLook.Reach - 2f) * View.Scale;
        float inner = outer - (PictureLook.HoldRingWidth * View.Scale);
        Raylib_cs.Raylib.DrawRing(centre, inner, outer, 0f, 360f, 64, ToColor(PictureLook.HoldTrack));
        Raylib_cs.Raylib.DrawRing(centre, inner, outer, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 64, ToColor(PictureLook.HoldFill));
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
        Raylib_cs.Raylib.DrawRing(centre, inner - (2f * View.Scale), edge + (2f * View.Scale), 0f, 360f, 72, ToColor(PictureLook.DwellRim));
        Raylib_cs.Raylib.DrawRing(centre, inner, edge, 0f, 360f, 72, ToColor(PictureLook.DwellTrack));
        Raylib_cs.Raylib.DrawRing(centre, inner, edge, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 72, ToColor(PictureLook.DwellFill));
    }

    private Rectangle ToPixels(CanvasRect r) => new(Origin.X + (r.X * View.Scale), Origin.Y + (r.Y * View.Scale), r.Width * View.Scale, r.Height * View.Scale);

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
