using System.Numerics;
using Raylib_cs;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Runtime;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Draws a scene into the canvas texture, one changed area at a time (clipped to it): backdrop, the objects in
/// scene-file order, the held figure with its glow above them, focus and hold rings, then every open overlay's
/// objects with the rings on them.
/// </summary>
internal sealed class SceneRenderer(TextureStore textures)
{
    private Font _font;
    private bool _fontLoaded;
    private Task<TextFont.Prepared?>? _fontWork;
    private float _letterSpacing = 0.1f; // in font sizes: the pixel font needs air between letters, a real one not
    private Rectangle _clip;

    public CanvasView View { get; set; }

    /// <summary>Where the canvas corner is in the target being drawn, in pixels (0 in the canvas texture, the letterbox offset on screen).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>The texture that draws <paramref name="obj"/> now, or null for an object without a picture.</summary>
    public TextureKey? KeyOf(SceneObject obj)
    {
        object? source = obj.PictureData is { } data ? data : obj.PicturePath;
        return source is null || obj.Width <= 0 || obj.Height <= 0 ? null : new TextureKey(source, View.Pixels(obj.Width), View.Pixels(obj.Height), obj.TintRgba);
    }

    /// <summary>A held figure with its glow, in one texture.</summary>
    public TextureKey? GlowKeyOf(SceneObject obj) => KeyOf(obj) is { } k ? GlowKey(k, obj.Width, obj.Height) : null;

    private TextureKey GlowKey(TextureKey figure, float width, float height) =>
        new(new HaloSource(figure.Source, figure.Width, figure.Height), View.Pixels(width + (2 * PictureLook.GlowReach)), View.Pixels(height + (2 * PictureLook.GlowReach)), PictureLook.Glow);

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
        }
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
            Raylib_cs.Raylib.DrawRectangleRec(_clip, ToColor(PictureLook.Backdrop));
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
            DrawFocusRing(focused, ui.Scanning);
        }
    }

    /// <summary>The topmost object whose opaque picture covers the whole area being drawn, or -1.</summary>
    private int OpaqueCover(IReadOnlyList<SceneObject> objects, SceneObject? held)
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var obj = objects[i];
            if (!obj.Active || obj == held || obj.Button is not null || KeyOf(obj) is not { } key || !textures.IsOpaque(key))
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

    private static bool Touches(SceneObject obj, CanvasRect clip) => obj.Active && obj.Bounds.Inflate(PictureLook.Reach).Intersects(clip);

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

        if (KeyOf(obj) is { } key)
        {
            if (textures.Get(key, out _) is { } texture)
            {
                DrawCentred(texture, obj.Position, key.Width * scale, key.Height * scale, shade);
            }
        }
        else if (obj.Picture is null && obj.PictureData is null && obj.TintRgba is { } fill)
        {
            // a tint without a picture is a plain coloured panel
            var r = obj.Bounds;
            Raylib_cs.Raylib.DrawRectangleRec(ToPixels(CanvasRect.Centered(r.X + (r.Width / 2), r.Y + (r.Height / 2), r.Width * scale, r.Height * scale)), ToColor(fill));
        }

        if (!string.IsNullOrEmpty(obj.Text))
        {
            DrawText(obj, scale);
        }
    }

    /// <summary>The held figure with its glow (the figure alone until the glow is ready).</summary>
    private void DrawHeld(SceneObject held)
    {
        if (GlowKeyOf(held) is { } key && textures.IsReady(key) && textures.Get(key, out _) is { } texture)
        {
            DrawCentred(texture, held.Position, key.Width, key.Height, new Rgba(255, 255, 255));
        }
        else
        {
            DrawObject(held);
        }
    }

    private void DrawCentred(Texture2D texture, Position centre, float width, float height, Rgba shade)
    {
        // whole pixels: a picture rasterised at its on-screen size stays sharp
        float x = Origin.X + MathF.Round((centre.X * View.Scale) - (width / 2f));
        float y = Origin.Y + MathF.Round((centre.Y * View.Scale) - (height / 2f));
        var dest = new Rectangle(x, y, MathF.Round(width), MathF.Round(height));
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

    /// <summary>Starts preparing the typeface of scene text on a worker; call before the window opens.</summary>
    public void PrepareFont() => _fontWork ??= TextFont.PrepareAsync();

    /// <summary>Loads the typeface of scene text; call once the window is open.</summary>
    public void LoadFont()
    {
        _fontLoaded = TextFont.Load(_fontWork ?? TextFont.PrepareAsync(), out _font);
        _fontWork = null;
        _letterSpacing = _fontLoaded ? 0f : 0.1f;
    }

    public void UnloadFont()
    {
        if (_fontLoaded)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
            _fontLoaded = false;
        }
    }

    private void DrawText(SceneObject obj, float scale)
    {
        var font = _font;
        float size = MathF.Max(1f, obj.FontSize * View.Scale * scale);
        float spacing = size * _letterSpacing;
        var measured = Raylib_cs.Raylib.MeasureTextEx(font, obj.Text!, size, spacing);
        var centre = Origin + new Vector2(obj.Position.X * View.Scale, obj.Position.Y * View.Scale);
        var at = new Vector2(MathF.Round(centre.X - (measured.X / 2f)), MathF.Round(centre.Y - (measured.Y / 2f)));
        var colour = obj.TextColorRgba ?? PictureLook.Text;
        if (obj.Button is { Interactable: false })
        {
            colour = colour with { A = (byte)(colour.A * PictureLook.DimmedShade.A / 255) };
        }
        Raylib_cs.Raylib.DrawTextEx(font, obj.Text!, at, size, spacing, ToColor(colour));
    }

    private void DrawFocusRing(SceneObject obj, bool scanning)
    {
        // Raylib draws the band just outside the rectangle: dark first, the bright band inside it
        var around = ToPixels(obj.Bounds.Inflate(scanning ? PictureLook.ScanGap : PictureLook.FocusGap));
        const float roundness = 0.2f;
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(around, roundness, 12,
            (scanning ? PictureLook.ScanOuterWidth : PictureLook.FocusOuterWidth) * View.Scale, ToColor(scanning ? PictureLook.ScanOuter : PictureLook.FocusOuter));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(around, roundness, 12,
            (scanning ? PictureLook.ScanInnerWidth : PictureLook.FocusInnerWidth) * View.Scale, ToColor(scanning ? PictureLook.ScanInner : PictureLook.FocusInner));
    }

    private void DrawHoldRing(SceneObject obj, float progress)
    {
        var centre = Origin + new Vector2(obj.Position.X * View.Scale, obj.Position.Y * View.Scale);
        float outer = ((MathF.Min(obj.Width, obj.Height) / 2f) + PictureLook.Reach - 2f) * View.Scale;
        float inner = outer - (PictureLook.HoldRingWidth * View.Scale);
        Raylib_cs.Raylib.DrawRing(centre, inner, outer, 0f, 360f, 64, ToColor(PictureLook.HoldTrack));
        Raylib_cs.Raylib.DrawRing(centre, inner, outer, -90f, -90f + (360f * Math.Clamp(progress, 0f, 1f)), 64, ToColor(PictureLook.HoldFill));
    }

    private Rectangle ToPixels(CanvasRect r) => new(Origin.X + (r.X * View.Scale), Origin.Y + (r.Y * View.Scale), r.Width * View.Scale, r.Height * View.Scale);

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
