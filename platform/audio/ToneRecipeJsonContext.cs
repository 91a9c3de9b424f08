using System.Text.Json;
using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Audio;

// Strict reader: a misspelt key ("frequncy") is an error rather than a silently default note.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(ToneRecipe))]
internal sealed partial class ToneRecipeJsonContext : JsonSerializerContext;
