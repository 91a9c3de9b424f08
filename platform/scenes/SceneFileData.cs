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

    /// <summary>True: an ad of this scene waits until the scene's own motion has come to rest (a reward plays out first).</summary>
    [JsonPropertyName("adsWaitForRest")] public bool? AdsWaitForRest { get; set; }

    /// <summary>True: in a language written from right to left the scene is laid out as in a mirror (a grown-up page).</summary>
    [JsonPropertyName("mirrorForRightToLeft")] public bool? MirrorForRightToLeft { get; set; }
    [JsonPropertyName("sounds")] public SceneSoundsData? Sounds { get; set; }

    /// <summary>
    /// How the figures celebrate once the scene is solved: a kind of the motion table ("hop"), or
    /// { "kind": "hop", "seconds": 1.8 } to make it last that long.
    /// </summary>
    [JsonPropertyName("celebration")] public JsonElement? Celebration { get; set; }
}

/// <summary>The scene's own sounds (sound assets), which the engine plays: none where an entry is left out.</summary>
public sealed class SceneSoundsData
{
    /// <summary>Played once, with the first frame that shows the scene.</summary>
    [JsonPropertyName("start")] public string? Start { get; set; }

    /// <summary>Played when a figure of the scene is lifted: picked up to drag, lifted by a tap or by a key.</summary>
    [JsonPropertyName("pickUp")] public string? PickUp { get; set; }

    /// <summary>Played when a button of the scene is clicked.</summary>
    [JsonPropertyName("click")] public string? Click { get; set; }
}

/// <summary>One object of a scene file: its place and size, its <see cref="ObjectProperties"/>, and what it does.</summary>
public sealed record ObjectData : ObjectProperties
{
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("position")] public float[]? Position { get; set; }
    [JsonPropertyName("size")] public float[]? Size { get; set; }
    [JsonPropertyName("button")] public ButtonData? Button { get; set; }
    [JsonPropertyName("audio")] public JsonElement? Audio { get; set; }
    [JsonPropertyName("onClick")] public List<string>? OnClick { get; set; }

    /// <summary>Called when the button is pressed and let go while it is shown but not interactable (a locked control).</summary>
    [JsonPropertyName("onRefused")] public List<string>? OnRefused { get; set; }
    [JsonPropertyName("onDrag")] public List<string>? OnDrag { get; set; }
    [JsonPropertyName("onRelease")] public List<string>? OnRelease { get; set; }
    [JsonPropertyName("controllers")] public List<ControllerData>? Controllers { get; set; }
    [JsonPropertyName("motion")] public ObjectMotionData? Motion { get; set; }
}

/// <summary>How an object moves on its own; the names refer to the motion table and to objects of the scene.</summary>
public sealed class ObjectMotionData
{
    /// <summary>An animation or particle effect played once the scene shows, after <see cref="Delay"/> seconds.</summary>
    [JsonPropertyName("play")] public string? Play { get; set; }
    [JsonPropertyName("delay")] public float? Delay { get; set; }

    /// <summary>An animation played by the last of the scene's beckoning objects that can be clicked.</summary>
    [JsonPropertyName("beckon")] public string? Beckon { get; set; }

    /// <summary>The object this figure belongs on: the idle hint shows the way there while it is elsewhere.</summary>
    [JsonPropertyName("hint")] public string? Hint { get; set; }

    /// <summary>Another object whose motion this one shares, as if stuck to it (a card's picture and number).</summary>
    [JsonPropertyName("with")] public string? With { get; set; }
}

public sealed class ButtonData
{
    [JsonPropertyName("interactable")] public bool? Interactable { get; set; }

    /// <summary>Seconds a press must last before it clicks (grown-up controls).</summary>
    [JsonPropertyName("hold")] public double? Hold { get; set; }

    /// <summary>
    /// A way out of the child's world (quit, rate, the grown-ups' corner): held for the gate's time (or "hold"),
    /// then the grown-up gate asks its numerals before the handlers run.
    /// </summary>
    [JsonPropertyName("gate")] public bool? Gate { get; set; }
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
