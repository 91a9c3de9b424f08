using System.Numerics;
using Raylib_cs;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Draws a scene into the canvas texture through raylib (what is drawn where is <see cref="ScenePainter{TTexture}"/>'s):
/// pictures cut to the area by their own geometry, shapes through raylib's, text from <see cref="RaylibTextLines"/>.
/// </summary>
internal sealed class SceneRenderer(TextureStore textures, PictureDiskCache? disk = null) : ScenePainter<Texture2D>(textures, new RaylibTextLines { Disk = disk })
{
    private Task? _fontWork;
    private Rectangle _clip;
    private readonly GroupPictures _groups = new();
    private readonly BackdropCrops _backdrops = new();

    protected override void BeginArea(int x, int y, int width, int height)
    {
        // pictures are cut to the area by their own geometry (a software renderer still walks every pixel of a
        // scissored quad); the scissor only trims text and rings
        _clip = new Rectangle(Origin.X + x, Origin.Y + y, width, height);
        Raylib_cs.Raylib.BeginScissorMode((int)Origin.X + x, (int)Origin.Y + y, width, height);
    }

    protected override void EndArea() => Raylib_cs.Raylib.EndScissorMode();

    protected override void FillArea(Rgba colour) => Raylib_cs.Raylib.DrawRectangleRec(_clip, ToColor(colour));

    protected override void FillPanel(CanvasRect area, Rgba colour) => Raylib_cs.Raylib.DrawRectangleRec(ToPixels(area), ToColor(colour));

    protected override int DrawBeneath(Scene scene, SceneObject? held)
    {
        var objects = scene.Objects;
        int first = OpaqueCover(objects, held, _clip, out var cover);
        if (first < 0)
        {
            return base.DrawBeneath(scene, held);
        }
        // nothing below an opaque picture that fills the area shows: start there, and copy it without blending
        if (_backdrops.Holds(cover, _clip))
        {
            // a piece of it kept for an area decorative motion redraws: copied back as it is (a copy ignores no scissor)
            Raylib_cs.Raylib.EndScissorMode();
            _backdrops.TryCopy(cover, _clip, View.WindowHeight);
            Raylib_cs.Raylib.BeginScissorMode((int)_clip.X, (int)_clip.Y, (int)_clip.Width, (int)_clip.Height);
            return first + 1;
        }
        Rlgl.SetBlendFactors(1, 0, 0x8006); // GL_ONE, GL_ZERO, GL_FUNC_ADD
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Custom);
        DrawObject(objects[first]);
        Raylib_cs.Raylib.EndBlendMode();
        return first + 1;
    }

    /// <summary>
    /// The topmost object whose opaque picture covers the whole of <paramref name="clip"/> (window pixels), or -1;
    /// <paramref name="cover"/>: that picture as it is drawn.
    /// </summary>
    private int OpaqueCover(IReadOnlyList<SceneObject> objects, SceneObject? held, Rectangle clip, out Backdrop cover)
    {
        // a picture reaches at most this far past its object's bounds, a pixel more where it is rounded to pixels:
        // whatever does not reach over all of the area is passed over before its texture is looked up
        float reach = PictureLook.Reach + (2f / View.Scale);
        var area = new CanvasRect((clip.X - Origin.X) / View.Scale, (clip.Y - Origin.Y) / View.Scale, clip.Width / View.Scale, clip.Height / View.Scale);
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var obj = objects[i];
            if (!obj.Active || obj == held || obj.Button is not null || !obj.Pose.IsStill || !Reaches(obj.Bounds.Inflate(reach), area)
                || KeyOf(obj) is not { } key || !textures.IsOpaque(key))
            {
                continue;
            }
            float x = Origin.X + MathF.Round((obj.Position.X * View.Scale) - (key.Width / 2f));
            float y = Origin.Y + MathF.Round((obj.Position.Y * View.Scale) - (key.Height / 2f));
            if (x <= clip.X && y <= clip.Y && x + key.Width >= clip.X + clip.Width && y + key.Height >= clip.Y + clip.Height)
            {
                cover = new Backdrop(obj, key, textures.Get(key, out _) is { } texture && texture.Width == key.Width && texture.Height == key.Height ? texture.Id : 0, (int)x, (int)y);
                return i;
            }
        }
        cover = default;
        return -1;
    }

    /// <summary>
    /// Keeps a piece of the backdrop under each area about to be redrawn that decorative motion (a beckon, the idle
    /// hint's figure or hand) moves in, unless one is kept already (<see cref="BackdropCrops"/>): this frame and the
    /// ones after it copy the backdrop back instead of drawing it. Frees the pieces of a scene that has gone. Call
    /// before the frame is drawn, with <see cref="MarkPainter.Origin"/> set for the window; <paramref name="whole"/>:
    /// the frame draws all of the window.
    /// </summary>
    public void PrepareBackdrops(Scene scene, SceneObject? held, bool whole)
    {
        _backdrops.KeepOnly(scene);
        if (whole)
        {
            return;
        }
        var objects = scene.Objects;
        var way = scene.Motion.HandWay;
        var (wx, wy, ww, wh) = View.ToViewPixels(way);
        var handWay = new Rectangle(Origin.X + wx, Origin.Y + wy, ww, wh);
        foreach (var rect in scene.Dirty.Rects)
        {
            var (x, y, w, h) = View.ToViewPixels(rect);
            var clip = new Rectangle(Origin.X + x, Origin.Y + y, w, h);
            if (w <= 0 || h <= 0 || OpaqueCover(objects, held, clip, out var cover) < 0 || cover.TextureId == 0 || _backdrops.Holds(cover, clip))
            {
                continue; // nothing to keep, or kept already
            }
            bool onHandWay = !way.IsEmpty && Inside(clip, handWay);
            if (!(onHandWay || MovesDecoratively(objects, rect)) || textures.Get(cover.Key, out _) is not { } texture)
            {
                continue;
            }
            // all of the way the hint's hand goes, or room around the area for the motion's larger poses (a pulse
            // grows, a wiggle turns its corners out)
            float margin = MathF.Ceiling(MathF.Max(w, h) / 4f);
            var around = onHandWay ? handWay : new Rectangle(clip.X - margin, clip.Y - margin, clip.Width + (2 * margin), clip.Height + (2 * margin));
            float left = MathF.Max(MathF.Max(around.X, cover.X), Origin.X), top = MathF.Max(MathF.Max(around.Y, cover.Y), Origin.Y);
            float right = MathF.Min(MathF.Min(around.X + around.Width, cover.X + texture.Width), Origin.X + View.ViewWidth);
            float bottom = MathF.Min(MathF.Min(around.Y + around.Height, cover.Y + texture.Height), Origin.Y + View.ViewHeight);
            _backdrops.Keep(cover, texture, new Rectangle(left, top, right - left, bottom - top));
        }
    }

    private static bool Reaches(CanvasRect r, CanvasRect area) =>
        r.X <= area.X && r.Y <= area.Y && r.Right >= area.Right && r.Bottom >= area.Bottom;

    private static bool Inside(Rectangle r, Rectangle outer) =>
        r.X >= outer.X && r.Y >= outer.Y && r.X + r.Width <= outer.X + outer.Width && r.Y + r.Height <= outer.Y + outer.Height;

    /// <summary>Frees the pieces of backdrop kept (the window's size changed, or it closes).</summary>
    public void FreeBackdrops() => _backdrops.Clear();

    /// <summary>An object that only decorative motion moves now reaches into <paramref name="area"/>.</summary>
    private static bool MovesDecoratively(IReadOnlyList<SceneObject> objects, CanvasRect area)
    {
        foreach (var obj in objects)
        {
            if (obj.Motion is { OnlyDecorative: true } && Touches(obj, area))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Draws the picture of every rider group of <paramref name="scene"/> posed away from rest whose members' look
    /// changed, and frees those of groups at rest; call before the frame is drawn (a render texture cannot be drawn
    /// into while another is bound).
    /// </summary>
    public void PrepareGroups(Scene scene, SceneObject? held)
    {
        _groups.BeginPass();
        var objects = scene.Objects;
        foreach (var obj in objects)
        {
            if (obj.Motion is { Riders.Count: > 0 } && RiderGroup.Of(obj, held, out var group)
                && _groups.Want(obj, ToRectangle(group.RestPixels(objects, View.Scale, KeyOf)), group.Look(objects, View.Scale, KeyOf, textures.IsReady), out var target))
            {
                DrawGroupPicture(group, objects, target);
            }
        }
        _groups.EndPass();
    }

    /// <summary>Frees every group picture (before the window closes).</summary>
    public void FreeGroups() => _groups.Dispose();

    /// <summary>The group's members at rest into <paramref name="target"/>, with colours premultiplied by their alpha.</summary>
    private void DrawGroupPicture(RiderGroup group, IReadOnlyList<SceneObject> objects, RenderTexture2D target)
    {
        var origin = Origin;
        var clip = _clip;
        _groups.TryGet(group.Leader, out _, out var rest);
        Origin = new Vector2(-rest.X, -rest.Y);
        _clip = new Rectangle(0, 0, rest.Width, rest.Height);
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // colour weighed by its alpha, alpha laid over alpha: the picture is then laid on the scene premultiplied
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int j = group.First; j <= group.Last; j++)
        {
            if (objects[j].Active)
            {
                DrawObject(objects[j], atRest: true);
            }
        }
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        Origin = origin;
        _clip = clip;
    }

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    /// <summary>The group as its one picture, scaled and turned about the leader's centre as the leader's pose says.</summary>
    protected override void DrawGroup(RiderGroup group, IReadOnlyList<SceneObject> objects, CanvasRect clip)
    {
        if (!_groups.TryGet(group.Leader, out var texture, out var rest))
        {
            base.DrawGroup(group, objects, clip);
            return;
        }
        bool touches = false;
        for (int j = group.First; j <= group.Last && !touches; j++)
        {
            touches = Touches(objects[j], clip);
        }
        if (!touches)
        {
            return;
        }
        var leader = group.Leader;
        var pose = leader.Pose;
        float s = pose.Scale;
        var drawn = Origin + (leader.DrawnCentre * View.Scale);
        var corner = (new Vector2(rest.X, rest.Y) - (leader.Position.ToXY() * View.Scale)) * s; // from the leader's centre
        byte a = (byte)Math.Clamp(pose.Alpha * 255f, 0f, 255f);
        var tint = new Color(a, a, a, a);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (pose.Angle == 0f)
        {
            // cut to the area, like every picture: a render texture's rows run from the bottom up
            var dest = new Rectangle(drawn.X + corner.X, drawn.Y + corner.Y, rest.Width * s, rest.Height * s);
            float left = MathF.Max(dest.X, _clip.X), top = MathF.Max(dest.Y, _clip.Y);
            float right = MathF.Min(dest.X + dest.Width, _clip.X + _clip.Width), bottom = MathF.Min(dest.Y + dest.Height, _clip.Y + _clip.Height);
            if (right > left && bottom > top)
            {
                float sx = texture.Width / dest.Width, sy = texture.Height / dest.Height;
                float sourceHeight = (bottom - top) * sy;
                var source = new Rectangle((left - dest.X) * sx, texture.Height - ((top - dest.Y) * sy) - sourceHeight, (right - left) * sx, -sourceHeight);
                Raylib_cs.Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, tint);
            }
        }
        else
        {
            Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(drawn.X, drawn.Y, rest.Width * s, rest.Height * s),
                -corner, pose.Angle, tint);
        }
        Raylib_cs.Raylib.EndBlendMode();
    }

    protected override bool DrawPicture(TextureKey key, Vector2 centre, float width, float height, Rgba shade, float angle)
    {
        if (textures.Get(key, out _) is not { } texture)
        {
            return false;
        }
        DrawCentred(texture, centre, width, height, shade, angle);
        return true;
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

    protected override void BeginParticles()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    protected override void DrawStar(Vector2 centre, ReadOnlySpan<Vector2> points, Rgba colour)
    {
        var c = ToColor(colour);
        for (int i = 0; i < points.Length; i++)
        {
            Raylib_cs.Raylib.DrawTriangle(centre, points[i], points[(i + 1) % points.Length], c);
        }
    }

    protected override void DrawStrip(Vector2 centre, float width, float height, float angle, Rgba colour) =>
        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, width, height), new Vector2(width / 2f, height / 2f), angle, ToColor(colour));

    protected override void EndParticles()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    protected override void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Rgba colour) =>
        Raylib_cs.Raylib.DrawRing(centre, inner, outer, startDegrees, endDegrees, segments, ToColor(colour));

    // raylib draws the band just outside the rectangle
    protected override void RoundedBand(CanvasRect area, float width, Rgba colour) =>
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(ToPixels(area), 0.2f, 12, width, ToColor(colour));

    /// <summary>
    /// Opens the fonts of scene text and shapes a first line on a worker once <paramref name="wanted"/> says the first
    /// scene shows text (null: at once), unless <paramref name="linesOnDisk"/>; call before the window opens.
    /// </summary>
    public void PrepareFont(Task<bool>? wanted = null, bool linesOnDisk = false) => _fontWork ??= TextWarmUp.Start(wanted, linesOnDisk);

    /// <summary>Waits for the fonts of scene text; call once the window is open.</summary>
    public void LoadFont()
    {
        _fontWork?.GetAwaiter().GetResult();
        _fontWork = null;
    }

    /// <summary>Frees the text textures; call before the window closes.</summary>
    public void UnloadFont() => Lines.Dispose();

    protected override void DrawText(TextLine<Texture2D> line, Vector2 centre, float width, float height, Rgba colour)
    {
        var source = new Rectangle(0, 0, line.Width, line.Height);
        var target = new Rectangle(MathF.Round(centre.X - (width / 2f)), MathF.Round(centre.Y - (height / 2f)), width, height);
        if (line.Width == (int)width && line.Height == (int)height)
        {
            Raylib_cs.Raylib.DrawTexturePro(line.Texture, source, target, Vector2.Zero, 0f, ToColor(colour));
            return;
        }
        // scaled: smooth it, and draw it before the texture goes back to nearest texels
        Raylib_cs.Raylib.SetTextureFilter(line.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.DrawTexturePro(line.Texture, source, target, Vector2.Zero, 0f, ToColor(colour));
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetTextureFilter(line.Texture, TextureFilter.Point);
    }

    private static Rectangle ToRectangle((int X, int Y, int Width, int Height) r) => new(r.X, r.Y, r.Width, r.Height);

    private Rectangle ToPixels(CanvasRect r) => new(Origin.X + (r.X * View.Scale), Origin.Y + (r.Y * View.Scale), r.Width * View.Scale, r.Height * View.Scale);

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
