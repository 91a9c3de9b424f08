using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Ads;

/// <summary>The house network's card list file: which pictures it serves, in which format, and where each leads.</summary>
internal sealed class HouseCardList
{
    [JsonPropertyName("cards")] public List<HouseCardEntry>? Cards { get; set; }
}

internal sealed class HouseCardEntry
{
    /// <summary>"interstitial" or "banner".</summary>
    [JsonPropertyName("format")] public string? Format { get; set; }

    /// <summary>SVG file name inside the house cards folder.</summary>
    [JsonPropertyName("picture")] public string? Picture { get; set; }

    /// <summary>The https address a press opens.</summary>
    [JsonPropertyName("link")] public string? Link { get; set; }
}
