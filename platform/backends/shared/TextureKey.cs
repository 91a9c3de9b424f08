using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Backends;

/// <summary>
/// One picture at one pixel size and silhouette colour. <see cref="Source"/> is the SVG file's full path, or the
/// SVG bytes of a picture made at run time (compared by reference: the same array is the same picture), or a
/// <see cref="HaloSource"/> for a held figure's glow, a <see cref="ShadowSource"/> for a lifted figure's shadow, or a
/// <see cref="LiftedSource"/> for a held figure with its shadow and glow in one picture.
/// </summary>
internal readonly record struct TextureKey(object Source, int Width, int Height, Rgba? Tint)
{
    public long Bytes => 4L * Width * Height;

    /// <summary>Same picture and colour, any size (a stand-in while the exact size is being drawn).</summary>
    public bool SamePicture(TextureKey other) =>
        Tint == other.Tint && SameSource(Source, other.Source);

    private static bool SameSource(object a, object b) => (a, b) switch
    {
        (string x, string y) => x == y,
        (HaloSource x, HaloSource y) => SameSource(x.Picture, y.Picture),
        (ShadowSource x, ShadowSource y) => SameSource(x.Picture, y.Picture),
        (LiftedSource x, LiftedSource y) => SameSource(x.Picture, y.Picture),
        (OutlineSource x, OutlineSource y) => x.Fill == y.Fill && SameSource(x.Picture, y.Picture),
        _ => ReferenceEquals(a, b),
    };
}
