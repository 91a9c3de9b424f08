namespace ShadowMatch.Platform.Text;

/// <summary>
/// A stretch of a line at one embedding level: <paramref name="Start"/> and <paramref name="Length"/> in UTF-16
/// units of the logical text; odd levels run right to left.
/// </summary>
public readonly record struct BidiRun(int Start, int Length, int Level)
{
    public bool IsRightToLeft => (Level & 1) == 1;

    public int End => Start + Length;
}
