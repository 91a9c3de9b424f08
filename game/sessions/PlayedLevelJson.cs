using System.Text.Json.Serialization;

namespace ShadowMatch.Game.Sessions;

/// <summary>The session record's lines, one JSON object each, written and read without reflection.</summary>
[JsonSerializable(typeof(PlayedLevel))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class PlayedLevelJson : JsonSerializerContext;
