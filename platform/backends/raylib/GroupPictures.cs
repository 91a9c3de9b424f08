using Raylib_cs;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The pictures of the rider groups posed away from rest now (<see cref="RiderGroup"/>), one render texture each: a
/// pulsing card is drawn as one scaled picture instead of one scaled, smoothed picture per rider, every frame it
/// changes. A picture is drawn again only when a member's look changes, and freed once its group is at rest.
/// </summary>
internal sealed class GroupPictures : IDisposable
{
    private readonly Dictionary<SceneObject, Entry> _pictures = [];
    private readonly List<SceneObject> _gone = [];

    /// <summary>The picture of <paramref name="leader"/>'s group and the pixels it covers at rest (from the canvas corner).</summary>
    public bool TryGet(SceneObject leader, out Texture2D texture, out Rectangle rest)
    {
        if (_pictures.TryGetValue(leader, out var entry))
        {
            texture = entry.Target.Texture;
            rest = entry.Rest;
            return true;
        }
        texture = default;
        rest = default;
        return false;
    }

    /// <summary>A pass over the scene's groups begins: a picture no group asks for by <see cref="EndPass"/> is freed.</summary>
    public void BeginPass()
    {
        foreach (var entry in _pictures.Values)
        {
            entry.Wanted = false;
        }
    }

    /// <summary>
    /// The render texture for <paramref name="leader"/>'s group covering <paramref name="rest"/>; true when it must be
    /// drawn (new, resized, or its members' look changed: <paramref name="look"/> differs).
    /// </summary>
    public bool Want(SceneObject leader, Rectangle rest, int look, out RenderTexture2D target)
    {
        if (_pictures.TryGetValue(leader, out var entry) && entry.Target.Texture.Width == (int)rest.Width && entry.Target.Texture.Height == (int)rest.Height)
        {
            entry.Wanted = true;
            target = entry.Target;
            if (entry.Look == look && entry.Rest.Equals(rest))
            {
                return false;
            }
            entry.Look = look;
            entry.Rest = rest;
            return true;
        }
        if (entry is not null)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(entry.Target);
        }
        target = Raylib_cs.Raylib.LoadRenderTexture((int)rest.Width, (int)rest.Height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear); // always drawn scaled or turned
        _pictures[leader] = new Entry { Target = target, Rest = rest, Look = look, Wanted = true };
        return true;
    }

    /// <summary>Frees the pictures of groups that came to rest or left with their scene.</summary>
    public void EndPass()
    {
        foreach (var (leader, entry) in _pictures)
        {
            if (!entry.Wanted)
            {
                _gone.Add(leader);
            }
        }
        foreach (var leader in _gone)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_pictures[leader].Target);
            _pictures.Remove(leader);
        }
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _pictures.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(entry.Target);
        }
        _pictures.Clear();
    }

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public Rectangle Rest;
        public int Look;
        public bool Wanted;
    }
}
