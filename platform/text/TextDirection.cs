namespace ShadowMatch.Platform.Text;

/// <summary>Which way a line of text runs: the order of its paragraph and of the layout around it.</summary>
public enum TextDirection
{
    LeftToRight,
    RightToLeft,
}
