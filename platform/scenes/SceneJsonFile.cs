using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ShadowMatch.Platform.Scenes;

/// <summary>Reads one JSON file of scene data; any failure becomes a <see cref="SceneDataException"/> naming the file.</summary>
internal static class SceneJsonFile
{
    /// <param name="kind">What the file should be, for the message ("scene list", "scene file").</param>
    public static T? Read<T>(string path, JsonTypeInfo<T> type, string kind)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, type);
        }
        catch (JsonException e)
        {
            throw new SceneDataException($"{path}: not a valid {kind}: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException($"{path}: cannot be read: {e.Message}", e);
        }
    }
}
