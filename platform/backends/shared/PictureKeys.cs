using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Motion;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// Which picture, at which pixel size and colour, draws each object at the current window size: the object's own
/// picture, a held figure's glow, a lifted figure's shadow, the idle hint's hand. Every window backend asks here.
/// </summary>
internal sealed class PictureKeys
{
    public CanvasView View { get; set; }

    /// <summary>
    /// The texture that draws <paramref name="obj"/> now, or null for an object without a picture. In high contrast
    /// (<see cref="Scene.HighContrast"/>) a decoration has none, a figure has its bright outline round it and a
    /// silhouette (a target drawn from a mask) is bright with a bright edge.
    /// </summary>
    public TextureKey? KeyOf(SceneObject obj)
    {
        var picture = PictureKeyOf(obj);
        if (picture is not { } key || !obj.Scene.HighContrast)
        {
            return picture;
        }
        if (obj.Properties.Decoration)
        {
            return null;
        }
        if (obj.Draggable)
        {
            return Outlined(key, null, PictureLook.ContrastOutlineWidth, PictureLook.ContrastOutline);
        }
        if (obj.Properties is { Target: true, TintRgba: not null })
        {
            return Outlined(key, PictureLook.ContrastSilhouette, PictureLook.ContrastEdgeWidth, PictureLook.ContrastEdge);
        }
        return key;
    }

    private TextureKey Outlined(TextureKey picture, Rgba? fill, float width, Rgba colour)
    {
        int reach = Math.Max(1, View.Pixels(width));
        return new(new OutlineSource(picture.Source, picture.Width, picture.Height, reach, fill), picture.Width + (2 * reach), picture.Height + (2 * reach), colour);
    }

    /// <summary>The picture of <paramref name="obj"/> as its scene file gives it, or null for an object without one.</summary>
    private TextureKey? PictureKeyOf(SceneObject obj)
    {
        object? source = obj.PictureData is { } data ? data : obj.Properties.PicturePath;
        return source is null || obj.Width <= 0 || obj.Height <= 0 ? null : new TextureKey(source, View.Pixels(obj.Width), View.Pixels(obj.Height), obj.Properties.TintRgba);
    }

    /// <summary>
    /// A held figure with its glow (and its shadow, when the motion table gives one), in one texture, at the size it
    /// has fully lifted.
    /// </summary>
    public TextureKey? GlowKeyOf(SceneObject obj)
    {
        if (PictureKeyOf(obj) is not { } k)
        {
            return null;
        }
        var table = obj.Scene.Motion.Table;
        float w = obj.Width * table.LiftScale, h = obj.Height * table.LiftScale;
        int fw = View.Pixels(w), fh = View.Pixels(h), reach = View.Pixels(PictureLook.GlowReach);
        if (table.ShadowColour.A == 0)
        {
            return new(new HaloSource(k.Source, fw, fh), View.Pixels(w + (2 * PictureLook.GlowReach)), View.Pixels(h + (2 * PictureLook.GlowReach)), PictureLook.Glow);
        }
        int sx = View.Pixels(table.ShadowX), sy = View.Pixels(table.ShadowY), blur = View.Pixels(table.ShadowBlur);
        int pad = Math.Max(reach, Math.Max(Math.Abs(sx), Math.Abs(sy)) + blur);
        var source = new LiftedSource(k.Source, fw, fh, reach, sx, sy, blur, table.ShadowColour.A / 255f, table.ShadowColour with { A = 255 });
        return new(source, fw + (2 * pad), fh + (2 * pad), PictureLook.Glow);
    }

    /// <summary>The soft shadow a lifted figure casts, at the size it has fully lifted; null when the motion table has none.</summary>
    public TextureKey? ShadowKeyOf(SceneObject obj)
    {
        var table = obj.Scene.Motion.Table;
        if (table.ShadowColour.A == 0 || PictureKeyOf(obj) is not { } k)
        {
            return null;
        }
        float w = obj.Width * table.LiftScale, h = obj.Height * table.LiftScale;
        int blur = View.Pixels(table.ShadowBlur);
        return new(new ShadowSource(k.Source, View.Pixels(w), View.Pixels(h), blur), View.Pixels(w) + (2 * blur), View.Pixels(h) + (2 * blur), table.ShadowColour with { A = 255 });
    }

    /// <summary>The hand of the idle hint, when the motion table has one.</summary>
    public TextureKey? HandKeyOf(MotionTable table) =>
        table.HandPicturePath is { } path ? new TextureKey(path, View.Pixels(table.HandWidth), View.Pixels(table.HandHeight), null) : null;
}
