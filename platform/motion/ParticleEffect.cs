using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Platform.Motion;

/// <summary>How particles leave their object: all at once from its centre, or falling from above it across its width.</summary>
public enum ParticleSpread
{
    Burst,
    Fall,
}

/// <summary>What a particle looks like.</summary>
public enum ParticleShape
{
    /// <summary>A four-pointed twinkle.</summary>
    Star,

    /// <summary>A paper strip that tumbles.</summary>
    Strip,
}

/// <summary>A named particle effect: sparkles round a figure that settles, confetti over a celebration.</summary>
public sealed class ParticleEffect
{
    public required string Name { get; init; }
    public required ParticleSpread Spread { get; init; }
    public required ParticleShape Shape { get; init; }
    public required int Count { get; init; }

    /// <summary>Seconds over which the particles are released (0: all at once).</summary>
    public required float Emit { get; init; }

    /// <summary>Seconds each particle lives; it fades out over the last third.</summary>
    public required float Life { get; init; }

    /// <summary>Canvas units a second, least and most.</summary>
    public required float SpeedMin { get; init; }
    public required float SpeedMax { get; init; }

    /// <summary>Size in canvas units, least and most.</summary>
    public required float SizeMin { get; init; }
    public required float SizeMax { get; init; }

    /// <summary>Canvas units a second per second, downwards; a burst also slows by <see cref="Drag"/>.</summary>
    public required float Gravity { get; init; }
    public required float Drag { get; init; }

    /// <summary>Most degrees a second a particle turns.</summary>
    public required float Spin { get; init; }

    /// <summary>Canvas units a falling particle swings from side to side.</summary>
    public required float Sway { get; init; }

    public required Rgba[] Colours { get; init; }

    /// <summary>When the last particle is gone.</summary>
    public float TotalSeconds => Emit + Life;
}
