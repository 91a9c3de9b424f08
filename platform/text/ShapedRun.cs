namespace ShadowMatch.Platform.Text;

/// <summary>Glyphs of one font placed on a line, at font size 1: x from the line's left edge, y down from the baseline.</summary>
internal sealed class ShapedRun(TextFace face, ushort[] glyphs, float[] x, float[] y)
{
    public TextFace Face => face;

    public ushort[] Glyphs => glyphs;

    public float[] X => x;

    public float[] Y => y;
}
