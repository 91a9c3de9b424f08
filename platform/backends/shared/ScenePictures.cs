using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// The pictures one scene needs from a window's textures: asked for ahead when it loads, known to be all there before
/// its first frame is shown, and marked for redrawing as each one arrives.
/// </summary>
internal sealed class ScenePictures<TTexture>(TextureBook<TTexture> textures)
    where TTexture : struct
{
    /// <summary>Which picture, at which size, draws each object at the current window size.</summary>
    public PictureKeys Keys { get; } = new();

    /// <summary>Starts rasterising every picture of the scene (and the glow of every figure that can be picked up).</summary>
    public void Prepare(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (Keys.KeyOf(obj) is { } key)
            {
                textures.Request(key);
            }
            if (obj.Draggable && Keys.GlowKeyOf(obj) is { } glow)
            {
                textures.Request(glow);
            }
            if (obj.Draggable && Keys.ShadowKeyOf(obj) is { } shadow)
            {
                textures.Request(shadow);
            }
        }
        if (Keys.HandKeyOf(scene.Motion.Table) is { } hand && HasHint(scene))
        {
            textures.Request(hand);
        }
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
            if (obj.Active && Keys.KeyOf(obj) is { } key && !textures.IsReady(key) && !textures.IsSettled(key))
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
            if ((Keys.KeyOf(obj) is { } key && Contains(ready, key))
                || (obj == held && Keys.GlowKeyOf(obj) is { } glow && Contains(ready, glow))
                || (obj.Motion is { Lift: > 0 } && obj != held && Keys.ShadowKeyOf(obj) is { } shadow && Contains(ready, shadow)))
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
}
