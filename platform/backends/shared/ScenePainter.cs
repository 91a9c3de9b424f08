using System.Numerics;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Draws a scene into the canvas texture, one changed area at a time (clipped to it), the same way in every window:
/// backdrop, the objects in scene-file order, the held figure with its glow above them, particles, the idle hint's
/// hand, focus, hold and dwell rings, then every open overlay's objects with the rings on them. What each picture
/// looks like and where it goes is worked out here; a backend only puts textures, shapes and text on its target.
/// </summary>
internal abstract class ScenePainter<TTexture>(TextureBook<TTexture> textures, TextLineBook<TTexture> lines) : MarkPainter, ICanvasPainter
    where TTexture : struct
{
    private readonly ScenePictures<TTexture> _pictures = new(textures);

    public override CanvasView View
    {
        get => _pictures.Keys.View;
        set => _pictures.Keys.View = value;
    }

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
        lines.Prepare(scene, View.Scale); // first: lines are quick, and a frame draws one itself rather than wait for it
        _pictures.Prepare(scene);
    }

    /// <inheritdoc cref="ScenePictures{TTexture}.IsComplete"/>
    public bool IsComplete(Scene scene) => _pictures.IsComplete(scene);

    /// <inheritdoc cref="ScenePictures{TTexture}.MarkReady"/>
    public void MarkReady(Scene scene, IReadOnlyList<TextureKey> ready, SceneObject? held) => _pictures.MarkReady(scene, ready, held);

    /// <summary>
    /// Redraws one canvas area (in canvas units) into the bound target; returns the pixels it covered, relative to
    /// <see cref="MarkPainter.Origin"/>.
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
            if (RiderGroup.StartsAt(objects, i, held, out var group))
            {
                DrawGroup(group, objects, clip);
                i = group.Last;
            }
            else if (obj != held && Touches(obj, clip))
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

    /// <summary>Clips drawing to the area at (<paramref name="x"/>, <paramref name="y"/>) pixels from <see cref="MarkPainter.Origin"/>.</summary>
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

    /// <summary>
    /// Draws what lies below the objects drawn one by one: the backdrop. Returns the index of the first object still
    /// to draw; a backend that can start at an opaque picture filling the area draws it here and returns the next.
    /// </summary>
    protected virtual int DrawBeneath(Scene scene, SceneObject? held)
    {
        FillArea(scene.HighContrast ? PictureLook.ContrastBackdrop : PictureLook.Backdrop);
        return 0;
    }

    /// <summary>
    /// A card and its riders while the card is posed away from rest; every member on its own unless the backend has
    /// the group as one picture.
    /// </summary>
    protected virtual void DrawGroup(RiderGroup group, IReadOnlyList<SceneObject> objects, CanvasRect clip)
    {
        for (int j = group.First; j <= group.Last; j++)
        {
            if (Touches(objects[j], clip))
            {
                DrawObject(objects[j]);
            }
        }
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

    protected static bool Touches(SceneObject obj, CanvasRect clip) =>
        obj.Active && obj.DrawnBounds.Inflate(PictureLook.Reach + (obj.Motion is { Lift: > 0 } ? obj.Scene.Motion.ShadowReach : 0f)).Intersects(clip);

    /// <summary>
    /// One object in its pose: its shadow while it is still lifted, its picture (or plain panel), its text.
    /// <paramref name="atRest"/>: at its place, as if no motion moved it (into a group's picture).
    /// </summary>
    protected void DrawObject(SceneObject obj, bool atRest = false)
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

        var pose = atRest ? ObjectPose.Still : obj.Pose;
        scale *= pose.Scale;
        if (pose.Alpha < 1f)
        {
            shade = shade with { A = (byte)(shade.A * Math.Clamp(pose.Alpha, 0f, 1f)) };
        }
        var centre = atRest ? obj.Position.ToXY() : obj.DrawnCentre;
        if (!atRest && obj.Motion is { Lift: > 0 } lifted)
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
            DrawTextOf(obj, scale, centre, pose);
        }
    }

    /// <summary>An object's text, from the texture of the line at its size at rest; a press, a pop or a fade scales and shades it.</summary>
    private void DrawTextOf(SceneObject obj, float scale, Vector2 centre, ObjectPose pose)
    {
        lines.HoldNewSizes = textures.HoldNewSizes;
        if (lines.Get(obj.Text!, MathF.Max(1f, obj.DrawnFontSize * View.Scale), obj.TextDirection) is { } line)
        {
            DrawText(line, Origin + (centre * View.Scale), line.Width * line.Scale * scale, line.Height * line.Scale * scale, TextColourOf(obj, pose));
        }
    }

    /// <summary>The colour of an object's text: its own or the usual one, dimmed like its button, faded like its pose.</summary>
    private static Rgba TextColourOf(SceneObject obj, ObjectPose pose)
    {
        var colour = obj.Properties.TextColorRgba ?? PictureLook.Text;
        if (obj.Button is { Interactable: false })
        {
            colour = colour with { A = (byte)(colour.A * PictureLook.DimmedShade.A / 255) };
        }
        if (pose.Alpha < 1f)
        {
            colour = colour with { A = (byte)(colour.A * Math.Clamp(pose.Alpha, 0f, 1f)) };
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
}
