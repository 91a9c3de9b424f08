using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Ads;

/// <summary>What an ad server answers to one request: exactly these two members, both texts.</summary>
internal sealed class AdServerAnswer
{
    /// <summary>The card's picture: the SVG document itself, as text.</summary>
    [JsonPropertyName("picture")] public string? Picture { get; set; }

    /// <summary>The https address a press on the card opens.</summary>
    [JsonPropertyName("link")] public string? Link { get; set; }
}
