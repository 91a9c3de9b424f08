using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Audio;

/// <summary>One note of a tone recipe.</summary>
public sealed class ToneNote
{
    /// <summary>When the note starts, in seconds from the start of the sound.</summary>
    public double Start { get; set; }

    /// <summary>How long the note sounds, in seconds, attack and release included.</summary>
    [JsonRequired]
    public double Duration { get; set; }

    /// <summary>Pitch in Hz (A4 = 440).</summary>
    [JsonRequired]
    public double Frequency { get; set; }

    /// <summary>"sine", "triangle", "square", "bell" or "pluck".</summary>
    public string Wave { get; set; } = "sine";

    /// <summary>Loudness of this note relative to the others in the recipe, 0..1.</summary>
    public double Gain { get; set; } = 1.0;
}
