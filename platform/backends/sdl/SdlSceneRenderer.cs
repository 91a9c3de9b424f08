using System.Numerics;
using SDL;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Sdl;

/// <summary>
/// Draws a scene through SDL's renderer into the canvas texture, one changed area at a time (clipped to it):
/// backdrop, the objects in scene-file order, the held figure with its glow above them, particles, the idle hint's
/// hand, focus, hold and dwell rings, then every open overlay's objects with the rings on them. The pictures and
/// their sizes are the Raylib window's (<see cref="PictureKeys"/>, <see cref="PictureLook"/>).
/// </summary>
internal sealed unsafe class SdlSceneRenderer(SDL_Renderer* renderer, SdlTextureStore textures, SdlText text) : ICanvasPainter
{
    private readonly PictureKeys _keys = new();
    private readonly List<SDL_Vertex> _vertices = new(1024);
    private readonly Vector2[] _star = new Vector2[8];

    public CanvasView View
    {
        get => _keys.View;
        set => _keys.View = value;
    }

    public void Prepare(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (_keys.KeyOf(obj) is { } key)
            {
                textures.Request(key);
            }
            if (obj.Draggable && _keys.GlowKeyOf(obj) is { } glow)
            {
                textures.Request(glow);
            }
            if (obj.Draggable && _keys.ShadowKeyOf(obj) is { } shadow)
            {
                textures.Request(shadow);
            }
        }
        if (_keys.HandKeyOf(scene.Motion.Table) is { } hand)
        {
            textures.Request(hand);
        }
        text.Prepare(scene, View.Scale);
    }

    /// <summary>Every picture the scene shows now is drawn at its exact size (or has failed for good).</summary>
    public bool IsComplete(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.Active && _keys.KeyOf(obj) is { } key && !textures.IsReady(key) && !textures.IsSettled(key))
            {
                return false;
            }
        }
        return true;
    }

    public void MarkReady(Scene scene, IReadOnlyList<TextureKey> ready, SceneObject? held)
    {
        if (ready.Count == 0)
        {
            return;
        }
        foreach (var obj in scene.Objects)
        {
            if ((_keys.KeyOf(obj) is { } key && ready.Contains(key))
                || (obj == held && _keys.GlowKeyOf(obj) is { } glow && ready.Contains(glow))
                || (obj.Motion is { Lift: > 0 } && obj != held && _keys.ShadowKeyOf(obj) is { } shadow && ready.Contains(shadow)))
            {
                obj.MarkDirty();
            }
        }
    }

    public (int X, int Y, int Width, int Height) DrawArea(CanvasRect area, Scene scene, InteractionState ui, IReadOnlyList<IOverlay> overlays)
    {
        var (x, y, w, h) = View.ToViewPixels(area);
        if (w <= 0 || h <= 0)
        {
            return default;
        }
        var clip = new CanvasRect(x / View.Scale, y / View.Scale, w / View.Scale, h / View.Scale);
        var rect = new SDL_Rect { x = x, y = y, w = w, h = h };
        SDL3.SDL_SetRenderClipRect(renderer, &rect);
        Fill(new SDL_FRect { x = x, y = y, w = w, h = h }, scene.HighContrast ? PictureLook.ContrastBackdrop : PictureLook.Backdrop);
        var held = ui.Held is { Scene: var s } figure && s == scene ? figure : null;
        foreach (var obj in scene.Objects)
        {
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
        if (motion.Hand is { } hand && motion.HandArea(hand).Intersects(clip) && _keys.HandKeyOf(motion.Table) is { } handKey
            && textures.Get(handKey) is var handTexture && handTexture is not null)
        {
            var handArea = motion.HandArea(hand);
            DrawCentred(handTexture, new Vector2(handArea.X + (handArea.Width / 2), handArea.Y + (handArea.Height / 2)), handKey.Width, handKey.Height,
                new Rgba(255, 255, 255, (byte)Math.Clamp(hand.Alpha * 255f, 0f, 255f)), 0f, handKey);
        }
        DrawRings(scene, ui, clip);
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i].IsOpen)
            {
                var layer = overlays[i].Layer;
                foreach (var obj in layer.Objects)
                {
                    if (Touches(obj, clip))
                    {
                        DrawObject(obj);
                    }
                }
                DrawRings(layer, ui, clip);
            }
        }
        if (ui.DwellProgress > 0)
        {
            DrawDwellRing(ui.DwellAt, ui.DwellProgress, clip);
        }
        SDL3.SDL_SetRenderClipRect(renderer, null);
        return (x, y, w, h);
    }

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
        if (_keys.KeyOf(obj) is { } key)
        {
            var texture = textures.Get(key);
            if (texture is not null)
            {
                DrawCentred(texture, centre, key.Width * scale, key.Height * scale, shade, pose.Angle, key);
            }
        }
        else if (obj.Picture is null && obj.PictureData is null && obj.TintRgba is { } fill)
        {
            // a tint without a picture is a plain coloured panel
            Fill(ToPixels(CanvasRect.Centered(centre.X, centre.Y, obj.Width * scale, obj.Height * scale)), fill);
        }
        if (!string.IsNullOrEmpty(obj.Text))
        {
            DrawText(obj, scale);
        }
    }

    private void DrawHeld(SceneObject held)
    {
        if (_keys.GlowKeyOf(held) is { } key && textures.IsReady(key) && textures.Get(key) is var texture && texture is not null)
        {
            var pose = held.Pose;
            float scale = pose.Scale / held.Scene.Motion.Table.LiftScale; // the glow is drawn at the fully lifted size
            DrawCentred(texture, held.DrawnCentre, key.Width * scale, key.Height * scale, new Rgba(255, 255, 255), pose.Angle, key);
        }
        else
        {
            DrawObject(held);
        }
    }

    private void DrawShadow(SceneObject obj, float lift)
    {
        var table = obj.Scene.Motion.Table;
        if (lift <= 0 || _keys.ShadowKeyOf(obj) is not { } key || !textures.IsReady(key) || textures.Get(key) is var texture && texture is null)
        {
            return;
        }
        float scale = obj.Pose.Scale / table.LiftScale;
        var at = obj.DrawnCentre + (new Vector2(table.ShadowX, table.ShadowY) * lift);
        DrawCentred(texture, at, key.Width * scale, key.Height * scale, new Rgba(255, 255, 255, (byte)(table.ShadowColour.A * Math.Clamp(lift, 0f, 1f))), 0f, key);
    }

    private void DrawCentred(SDL_Texture* texture, Vector2 centre, float width, float height, Rgba shade, float angle, TextureKey key)
    {
        SDL3.SDL_SetTextureColorMod(texture, shade.R, shade.G, shade.B);
        SDL3.SDL_SetTextureAlphaMod(texture, shade.A);
        // whole pixels: a picture rasterised at its on-screen size stays sharp, and pixel for pixel needs no smoothing
        var dest = new SDL_FRect
        {
            x = MathF.Round((centre.X * View.Scale) - (width / 2f)),
            y = MathF.Round((centre.Y * View.Scale) - (height / 2f)),
            w = MathF.Round(width),
            h = MathF.Round(height),
        };
        bool exact = angle == 0f && textures.IsReady(key) && (int)dest.w == key.Width && (int)dest.h == key.Height;
        SDL3.SDL_SetTextureScaleMode(texture, exact ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (angle == 0f)
        {
            SDL3.SDL_RenderTexture(renderer, texture, null, &dest);
        }
        else
        {
            SDL3.SDL_RenderTextureRotated(renderer, texture, null, &dest, angle, null, SDL_FlipMode.SDL_FLIP_NONE);
        }
    }

    private void DrawText(SceneObject obj, float scale)
    {
        // drawn from a texture of the line at its size at rest; a pop or a fade scales and shades that texture
        float size = MathF.Max(1f, obj.DrawnFontSize * View.Scale);
        if (text.Get(obj.Text!, size, obj.TextDirection) is not { } line)
        {
            return;
        }
        var texture = (SDL_Texture*)line.Texture;
        float w = line.Width * scale, h = line.Height * scale;
        var colour = obj.TextColorRgba ?? PictureLook.Text;
        if (obj.Button is { Interactable: false })
        {
            colour = colour with { A = (byte)(colour.A * PictureLook.DimmedShade.A / 255) };
        }
        if (obj.Pose.Alpha < 1f)
        {
            colour = colour with { A = (byte)(colour.A * Math.Clamp(obj.Pose.Alpha, 0f, 1f)) };
        }
        var centre = obj.DrawnCentre * View.Scale;
        var dest = new SDL_FRect { x = MathF.Round(centre.X - (w / 2f)), y = MathF.Round(centre.Y - (h / 2f)), w = w, h = h };
        SDL3.SDL_SetTextureColorMod(texture, colour.R, colour.G, colour.B);
        SDL3.SDL_SetTextureAlphaMod(texture, colour.A);
        bool exact = line.Width == (int)w && line.Height == (int)h;
        SDL3.SDL_SetTextureScaleMode(texture, exact ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        SDL3.SDL_RenderTexture(renderer, texture, null, &dest);
    }

    /// <summary>Sparkles as four-pointed twinkles, confetti as paper strips that tumble.</summary>
    private void DrawParticles(ReadOnlySpan<Particle> particles, CanvasRect clip)
    {
        float k = View.Scale;
        _vertices.Clear();
        foreach (ref readonly var p in particles)
        {
            if (!p.Released || !p.Drawn.Intersects(clip))
            {
                continue;
            }
            var colour = p.Colour with { A = (byte)(p.Colour.A * p.Alpha) };
            var c = new Vector2(p.DrawnX, p.Y) * k;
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
                    Triangle(c, _star[i], _star[(i + 1) % 8], colour);
                }
            }
            else
            {
                // a strip turning over in the air looks narrower and wider by turns
                float w = size * MathF.Max(0.2f, MathF.Abs(MathF.Cos(a * 1.7f))) / 2f;
                float h = size * 0.45f / 2f;
                var ax = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var ay = new Vector2(-ax.Y, ax.X);
                var p0 = c - (ax * w) - (ay * h);
                var p1 = c + (ax * w) - (ay * h);
                var p2 = c + (ax * w) + (ay * h);
                var p3 = c - (ax * w) + (ay * h);
                Triangle(p0, p1, p2, colour);
                Triangle(p0, p2, p3, colour);
            }
        }
        Flush();
    }

    private void DrawFocusRing(SceneObject obj, bool scanning, int turn)
    {
        var scanInner = turn == 1 ? PictureLook.ScanInnerSecond : PictureLook.ScanInner;
        // the band lies just outside the rectangle: dark first, the bright band inside it, then a dark inner edge,
        // so the bright band has dark on both sides whatever lies around it
        var around = ToPixels(obj.Bounds.Inflate(scanning ? PictureLook.ScanGap : PictureLook.FocusGap));
        var dark = scanning ? PictureLook.ScanOuter : PictureLook.FocusOuter;
        RoundedBand(around, (scanning ? PictureLook.ScanOuterWidth : PictureLook.FocusOuterWidth) * View.Scale, dark);
        RoundedBand(around, (scanning ? PictureLook.ScanInnerWidth : PictureLook.FocusInnerWidth) * View.Scale, scanning ? scanInner : PictureLook.FocusInner);
        RoundedBand(around, (scanning ? PictureLook.ScanEdgeWidth : PictureLook.FocusEdgeWidth) * View.Scale, dark);
    }

    private void DrawHoldRing(SceneObject obj, float progress)
    {
        var centre = new Vector2(obj.Position.X * View.Scale, obj.Position.Y * View.Scale);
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
        var centre = at * View.Scale;
        float inner = (outer - DwellDriver.RingWidth) * View.Scale;
        float edge = outer * View.Scale;
        // a dark rim inside and out keeps the bright fill visible on light and dark pictures alike
        Ring(centre, inner - (2f * View.Scale), edge + (2f * View.Scale), 0f, 360f, 72, PictureLook.DwellRim);
        Ring(centre, inner, edge, 0f, 360f, 72, PictureLook.DwellTrack);
        Ring(centre, inner, edge, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 72, PictureLook.DwellFill);
    }

    /// <summary>A ring from <paramref name="startDegrees"/> to <paramref name="endDegrees"/> (clockwise on screen, 0 to the right).</summary>
    private void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Rgba colour)
    {
        if (endDegrees <= startDegrees || outer <= 0)
        {
            return;
        }
        inner = MathF.Max(0f, inner);
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * (endDegrees - startDegrees) / 360f));
        _vertices.Clear();
        for (int i = 0; i < steps; i++)
        {
            float a0 = (startDegrees + ((endDegrees - startDegrees) * i / steps)) * (MathF.PI / 180f);
            float a1 = (startDegrees + ((endDegrees - startDegrees) * (i + 1) / steps)) * (MathF.PI / 180f);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            Quad(centre + (d0 * inner), centre + (d0 * outer), centre + (d1 * outer), centre + (d1 * inner), colour);
        }
        Flush();
    }

    /// <summary>A band of <paramref name="width"/> pixels just outside a rounded rectangle (corners a fifth of its shorter side).</summary>
    private void RoundedBand(SDL_FRect r, float width, Rgba colour)
    {
        const int cornerSteps = 12;
        float radius = 0.2f * MathF.Min(r.w, r.h) / 2f;
        _vertices.Clear();
        // corner centres, clockwise from the top left, each with the quarter it turns through
        Span<Vector2> centres =
        [
            new(r.x + radius, r.y + radius), new(r.x + r.w - radius, r.y + radius),
            new(r.x + r.w - radius, r.y + r.h - radius), new(r.x + radius, r.y + r.h - radius),
        ];
        Vector2 lastIn = default, lastOut = default, firstIn = default, firstOut = default;
        for (int c = 0; c < 4; c++)
        {
            float start = (180f + (90f * c)) * (MathF.PI / 180f);
            for (int i = 0; i <= cornerSteps; i++)
            {
                float a = start + (MathF.PI / 2f * i / cornerSteps);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var pin = centres[c] + (d * radius);
                var pout = centres[c] + (d * (radius + width));
                if (c == 0 && i == 0)
                {
                    firstIn = pin;
                    firstOut = pout;
                }
                else
                {
                    Quad(lastIn, lastOut, pout, pin, colour);
                }
                lastIn = pin;
                lastOut = pout;
            }
        }
        Quad(lastIn, lastOut, firstOut, firstIn, colour);
        Flush();
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba colour)
    {
        var fc = new SDL_FColor { r = colour.R / 255f, g = colour.G / 255f, b = colour.B / 255f, a = colour.A / 255f };
        _vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = a.X, y = a.Y }, color = fc });
        _vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = b.X, y = b.Y }, color = fc });
        _vertices.Add(new SDL_Vertex { position = new SDL_FPoint { x = c.X, y = c.Y }, color = fc });
    }

    private void Flush()
    {
        if (_vertices.Count == 0)
        {
            return;
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices);
        fixed (SDL_Vertex* v = span)
        {
            SDL3.SDL_RenderGeometry(renderer, null, v, span.Length, null, 0);
        }
        _vertices.Clear();
    }

    private void Fill(SDL_FRect rect, Rgba colour)
    {
        SDL3.SDL_SetRenderDrawBlendMode(renderer, colour.A == 255 ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL3.SDL_SetRenderDrawColor(renderer, colour.R, colour.G, colour.B, colour.A);
        SDL3.SDL_RenderFillRect(renderer, &rect);
    }

    private SDL_FRect ToPixels(CanvasRect r) => new() { x = r.X * View.Scale, y = r.Y * View.Scale, w = r.Width * View.Scale, h = r.Height * View.Scale };
}
