namespace ShadowMatch.Platform.Text;

/// <summary>
/// A line shaped at font size 1 (scale every figure by the font size): its glyph runs left to right, the advance
/// width, and the line's height above and below the baseline over every font it uses.
/// </summary>
internal sealed class ShapedText(IReadOnlyList<ShapedRun> runs, float width, float ascent, float descent, TextDirection direction, int missing)
{
    public IReadOnlyList<ShapedRun> Runs => runs;

    public float Width => width;

    public float Ascent => ascent;

    public float Descent => descent;

    public float Height => ascent + descent;

    /// <summary>The paragraph's direction.</summary>
    public TextDirection Direction => direction;

    /// <summary>Characters no font of the chain has (each drawn as the first font's empty box).</summary>
    public int MissingGlyphs => missing;
}
