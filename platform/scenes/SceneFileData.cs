using System.Text.Json;
using System.Text.Json.Serialization;

namespace ShadowMatch.Platform.Scenes;

/// <summary>A scene file as written by a designer.</summary>
public sealed class SceneFileData
{
    [JsonPropertyName("name")] public string? Name { get; set; }

    /// <summary>False: switch scanning leaves this scene alone (grown-up screens); pointer and keys work as usual.</summary>
    [JsonPropertyName("scanning")] public bool? Scanning { get; set; }
    [JsonPropertyName("objects")] public List<ObjectData>? Objects { get; set; }
}

public sealed class ObjectData
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("position")] public float[]? Position { get; set; }
    [JsonPropertyName("size")] public float[]? Size { get; set; }
    [JsonPropertyName("picture")] public string? Picture { get; set; }
    [JsonPropertyName("tint")] public string? Tint { get; set; }
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("textColor")] public string? TextColor { get; set; }
    [JsonPropertyName("fontSize")] public float? FontSize { get; set; }
    [JsonPropertyName("active")] public bool? Active { get; set; }

    /// <summary>A place a lifted figure can be taken to (a silhouette): switch scanning offers it once a figure is lifted.</summary>
    [JsonPropertyName("target")] public bool? Target { get; set; }
    [JsonPropertyName("button")] public ButtonData? Button { get; set; }
    [JsonPropertyName("audio")] public JsonElement? Audio { get; set; }
    [JsonPropertyName("onClick")] public List<string>? OnClick { get; set; }

    /// <summary>Called when the button is pressed and let go while it is shown but not interactable (a locked control).</summary>
    [JsonPropertyName("onRefused")] public List<string>? OnRefused { get; set; }
    [JsonPropertyName("onDrag")] public List<string>? OnDrag { get; set; }
    [JsonPropertyName("onRelease")] public List<string>? OnRelease { get; set; }
    [JsonPropertyName("controllers")] public List<ControllerData>? Controllers { get; set; }
}

public sealed class ButtonData
{
    [JsonPropertyName("interactable")] public bool? Interactable { get; set; }

    /// <summary>Seconds a press must last before it clicks (grown-up controls).</summary>
    [JsonPropertyName("hold")] public double? Hold { get; set; }
}

public sealed class ControllerData
{
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("fields")] public Dictionary<string, JsonElement>? Fields { get; set; }
}

/// <summary>The scene list: which scene stands at which position.</summary>
public sealed class SceneListData
{
    [JsonPropertyName("scenes")] public List<SceneListEntry>? Scenes { get; set; }
}

public sealed class SceneListEntry
{
    [JsonPropertyName("position")] public int? Position { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("file")] public string? File { get; set; }
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SceneFileData))]
[JsonSerializable(typeof(SceneListData))]
internal sealed partial class SceneJsonContext : JsonSerializerContext;
