/*
 * Maps the motion table's JSON onto plain classes that hold values but check nothing. The
 * properties are nullable, so an entry left out (null) stays distinct from one written as 0, and
 * MotionTableFile's checker picks the default or refuses it. The serializer context at the end
 * skips comments, accepts trailing commas and rejects names that have no property here. A new
 * entry therefore needs a property with its JSON name and code in the checker that reads it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Motion;

/// <summary>The motion table as a designer writes it (<c>motion.json</c>); <see cref="MotionTableFile"/> checks it.</summary>
public sealed class MotionTableData
{
    [JsonPropertyName("lift")] public LiftData? Lift { get; set; }
    [JsonPropertyName("glide")] public StepData? Glide { get; set; }
    [JsonPropertyName("settle")] public SettleData? Settle { get; set; }
    [JsonPropertyName("fade")] public StepData? Fade { get; set; }
    [JsonPropertyName("holdAfterSettle")] public StepData? HoldAfterSettle { get; set; }
    [JsonPropertyName("idleHint")] public HintData? IdleHint { get; set; }
    [JsonPropertyName("beckon")] public BeckonData? Beckon { get; set; }
    [JsonPropertyName("celebrate")] public CelebrateData? Celebrate { get; set; }
    [JsonPropertyName("decorativeFps")] public float? DecorativeFps { get; set; }
    /// <summary>
    /// These names are what "settle.particles", "idleHint.animation" and a celebration kind's
    /// "animation" refer to. Animations and particles share one set of names, so the checker
    /// refuses a name used in both.
    /// </summary>
    [JsonPropertyName("animations")] public Dictionary<string, AnimationData>? Animations { get; set; }
    [JsonPropertyName("particles")] public Dictionary<string, ParticleData>? Particles { get; set; }
}

/// <summary>
/// Base of the lift and settle entries too, so both inherit "seconds" and "ease". Seconds left out
/// count as 0.
/// </summary>
public class StepData
{
    [JsonPropertyName("seconds")] public float? Seconds { get; set; }
    [JsonPropertyName("ease")] public string? Ease { get; set; }
}

public sealed class LiftData : StepData
{
    [JsonPropertyName("scale")] public float? Scale { get; set; }
    [JsonPropertyName("shadow")] public ShadowData? Shadow { get; set; }
}

public sealed class ShadowData
{
    /// <summary>
    /// Two numbers, sideways then down the list's second place, each from -200 to 200; left out,
    /// both are 0.
    /// </summary>
    [JsonPropertyName("offset")] public float[]? Offset { get; set; }
    [JsonPropertyName("blur")] public float? Blur { get; set; }
    [JsonPropertyName("colour")] public string? Colour { get; set; }
}

public sealed class SettleData : StepData
{
    [JsonPropertyName("pop")] public float? Pop { get; set; }
    [JsonPropertyName("particles")] public string? Particles { get; set; }
}

public sealed class HintData
{
    [JsonPropertyName("after")] public float? After { get; set; }
    /// <summary>
    /// With 0 the hint comes once, and again only after a touch has restarted the idle clock.
    /// </summary>
    [JsonPropertyName("every")] public float? Every { get; set; }
    [JsonPropertyName("animation")] public string? Animation { get; set; }
    [JsonPropertyName("hand")] public HandData? Hand { get; set; }
}

public sealed class HandData
{
    [JsonPropertyName("picture")] public string? Picture { get; set; }
    [JsonPropertyName("size")] public float[]? Size { get; set; }
    [JsonPropertyName("seconds")] public float? Seconds { get; set; }
    [JsonPropertyName("opacity")] public float? Opacity { get; set; }
}

public sealed class BeckonData
{
    [JsonPropertyName("every")] public float? Every { get; set; }
}

public sealed class CelebrateData
{
    /// <summary>
    /// Seconds taken off the longest hold of a solved scene, so a longer rest leaves less time for
    /// each kind's animation.
    /// </summary>
    [JsonPropertyName("rest")] public float? Rest { get; set; }
    [JsonPropertyName("kinds")] public Dictionary<string, CelebrationKindData>? Kinds { get; set; }
}

public sealed class CelebrationKindData
{
    [JsonPropertyName("animation")] public string? Animation { get; set; }
    /// <summary>
    /// From 0 to 0.5 seconds; left out, it is 0 and the figures start together.
    /// </summary>
    [JsonPropertyName("stagger")] public float? Stagger { get; set; }
    [JsonPropertyName("mirror")] public bool? Mirror { get; set; }
}

public sealed class AnimationData
{
    [JsonPropertyName("loops")] public int? Loops { get; set; }
    /// <summary>
    /// One easing for all the channels of the animation; left out, it is "in-out".
    /// </summary>
    [JsonPropertyName("ease")] public string? Ease { get; set; }

    /// <summary>Channel name (x, y, scale, angle, alpha) → keys as [seconds, value] pairs.</summary>
    [JsonPropertyName("keys")] public Dictionary<string, float[][]>? Keys { get; set; }
}

public sealed class ParticleData
{
    [JsonPropertyName("spread")] public string? Spread { get; set; }
    [JsonPropertyName("shape")] public string? Shape { get; set; }
    [JsonPropertyName("count")] public int? Count { get; set; }
    [JsonPropertyName("emit")] public float? Emit { get; set; }
    [JsonPropertyName("life")] public float? Life { get; set; }
    /// <summary>
    /// A pair of limits, as "size" is; the checker sorts them, so either may come first.
    /// </summary>
    [JsonPropertyName("speed")] public float[]? Speed { get; set; }
    [JsonPropertyName("size")] public float[]? Size { get; set; }
    [JsonPropertyName("gravity")] public float? Gravity { get; set; }
    [JsonPropertyName("drag")] public float? Drag { get; set; }
    [JsonPropertyName("spin")] public float? Spin { get; set; }
    [JsonPropertyName("sway")] public float? Sway { get; set; }
    [JsonPropertyName("colours")] public List<string>? Colours { get; set; }
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(MotionTableData))]
internal sealed partial class MotionJsonContext : JsonSerializerContext;
