using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Ads;

/// <summary>Strict readers for the ad server's answer and the house card list: unknown members are refused.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AdServerAnswer))]
[JsonSerializable(typeof(HouseCardList))]
internal sealed partial class AdJsonContext : JsonSerializerContext;
