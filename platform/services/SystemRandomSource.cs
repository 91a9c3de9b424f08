namespace ShadowMatch.Platform.Services;

/// <summary>Unseeded by default; tests pass a seeded <see cref="Random"/>.</summary>
public sealed class SystemRandomSource(Random random) : IRandomSource
{
    public SystemRandomSource() : this(new Random())
    {
    }

    public int Range(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(min, max);
        return random.Next(min, max);
    }
}
