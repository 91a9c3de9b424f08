using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Pictures;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(CutoutRecord))]
internal sealed partial class CutoutJsonContext : JsonSerializerContext;
