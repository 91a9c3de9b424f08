namespace ShadowMatch.Platform.Services;

/// <summary>Random integers in a half-open range.</summary>
public interface IRandomSource
{
    /// <summary>An integer r with min ≤ r &lt; max. Throws when the range is empty.</summary>
    int Range(int min, int max);
}
