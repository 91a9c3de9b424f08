using System.Text.Json.Serialization;

namespace ShadowMatch.Game.Profiles;

/// <summary>The note kept with a removed child's files, written without reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class ProfileNoteJson : JsonSerializerContext;
