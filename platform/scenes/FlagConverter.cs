using System.Text.Json;
using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Scenes;

/// <summary>A yes/no entry of scene data that may also be written as null, which means no, as leaving it out does.</summary>
internal sealed class FlagConverter : JsonConverter<bool>
{
    public override bool HandleNull => true;

    // GetBoolean refuses any other kind of value with the serializer's own message and place in the file
    public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType != JsonTokenType.Null && reader.GetBoolean();

    public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
}
