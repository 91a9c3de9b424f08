using System.Text.Json;
using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Scenes;

/// <summary>Reads a scene file and checks every entry, so that building the scene later cannot fail.</summary>
public static class SceneFileLoader
{
    public static SceneFileData Load(string path, ControllerRegistry registry, AssetLocator assets)
    {
        var data = SceneJsonFile.Read(path, SceneJsonContext.Default.SceneFileData, "scene file");
        if (data is null)
        {
            throw new SceneDataException($"{path}: the file is empty (null)");
        }
        Validate(path, data, registry, assets);
        return data;
    }

    internal static void Validate(string file, SceneFileData data, ControllerRegistry registry, AssetLocator assets)
    {
        if (string.IsNullOrWhiteSpace(data.Name))
        {
            throw new SceneDataException($"{file}: the scene has no \"name\"");
        }
        if (data.Objects is null)
        {
            throw new SceneDataException($"{file}: the scene has no \"objects\" list");
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        var controllerTypes = new Dictionary<string, Type>(StringComparer.Ordinal);
        for (int i = 0; i < data.Objects.Count; i++)
        {
            var obj = data.Objects[i] ?? throw new SceneDataException($"{file}: object #{i} is null");
            string where = $"{file}: object \"{obj.Name}\"";
            if (string.IsNullOrWhiteSpace(obj.Name))
            {
                throw new SceneDataException($"{file}: object #{i} has no \"name\"");
            }
            if (!names.Add(obj.Name))
            {
                throw new SceneDataException($"{where}: the name is used twice");
            }
            foreach (var c in obj.Controllers ?? [])
            {
                if (c?.Type is null || !registry.TryGet(c.Type, out var type))
                {
                    throw new SceneDataException($"{where}: controller \"{c?.Type}\" is not a known controller class");
                }
                controllerTypes.TryAdd(c.Type, type);
            }
        }

        var byName = data.Objects.ToDictionary(o => o.Name!, StringComparer.Ordinal);
        foreach (var obj in data.Objects)
        {
            string where = $"{file}: object \"{obj.Name}\"";
            CheckNumbers(where, "position", obj.Position, 3, allowNegative: true);
            CheckNumbers(where, "size", obj.Size, 2, allowNegative: false);
            if (obj.Picture is not null)
            {
                var full = assets.Resolve(obj.Picture);
                if (full is null || !File.Exists(full))
                {
                    throw new SceneDataException($"{where}: picture \"{obj.Picture}\" is not a file in {assets.Root}");
                }
                if (obj.Size is null)
                {
                    throw new SceneDataException($"{where}: an object with a picture needs a \"size\"");
                }
            }
            CheckColour(where, "tint", obj.Tint);
            CheckColour(where, "textColor", obj.TextColor);
            if (obj.FontSize is { } fs && (!float.IsFinite(fs) || fs <= 0 || fs > 1000))
            {
                throw new SceneDataException($"{where}: \"fontSize\" must be a number between 0 and 1000");
            }
            if (obj.Button?.Hold is { } hold && (!double.IsFinite(hold) || hold < 0 || hold > 30))
            {
                throw new SceneDataException($"{where}: button \"hold\" must be between 0 and 30 seconds");
            }
            if (obj.Audio is { ValueKind: not JsonValueKind.Object })
            {
                throw new SceneDataException($"{where}: \"audio\" must be an object ({{}})");
            }
            if (obj.OnClick is { Count: > 0 } && obj.Button is null)
            {
                throw new SceneDataException($"{where}: \"onClick\" needs a \"button\"");
            }
            CheckEvents(where, "onClick", obj.OnClick, controllerTypes);
            CheckEvents(where, "onDrag", obj.OnDrag, controllerTypes);
            CheckEvents(where, "onRelease", obj.OnRelease, controllerTypes);
            foreach (var c in obj.Controllers ?? [])
            {
                CheckFields($"{where}, controller {c.Type}", controllerTypes[c.Type!], c.Fields, byName, assets);
            }
        }
    }

    private static void CheckNumbers(string where, string key, float[]? values, int count, bool allowNegative)
    {
        if (values is null)
        {
            return;
        }
        if (values.Length != count || values.Any(v => !float.IsFinite(v) || (!allowNegative && v < 0)))
        {
            throw new SceneDataException($"{where}: \"{key}\" must be {count} {(allowNegative ? "" : "non-negative ")}numbers");
        }
    }

    private static void CheckColour(string where, string key, string? colour)
    {
        if (colour is not null && !ColourText.IsValid(colour))
        {
            throw new SceneDataException($"{where}: \"{key}\" must be a colour like \"#2b2d42\", not \"{colour}\"");
        }
    }

    private static void CheckEvents(string where, string key, List<string>? entries, Dictionary<string, Type> controllers)
    {
        foreach (var entry in entries ?? [])
        {
            var (cls, handler) = SplitHandler(entry);
            if (cls is null || handler is null)
            {
                throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\" is not of the form \"Class.Handler\"");
            }
            if (!controllers.TryGetValue(cls, out var type))
            {
                throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\": no object of this scene carries a {cls} controller");
            }
            if (ControllerRegistry.FindHandler(type, handler) is null)
            {
                throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\": {cls} has no public handler {handler}() without arguments");
            }
        }
    }

    internal static (string? Class, string? Handler) SplitHandler(string? entry)
    {
        if (entry is null)
        {
            return (null, null);
        }
        int dot = entry.IndexOf('.');
        if (dot <= 0 || dot == entry.Length - 1 || entry.IndexOf('.', dot + 1) >= 0)
        {
            return (null, null);
        }
        return (entry[..dot], entry[(dot + 1)..]);
    }

    private static void CheckFields(string where, Type type, Dictionary<string, JsonElement>? fields, Dictionary<string, ObjectData> objects, AssetLocator assets)
    {
        foreach (var (name, value) in fields ?? [])
        {
            var member = ControllerRegistry.FindField(type, name)
                ?? throw new SceneDataException($"{where}: field \"{name}\" is not a public field of {type.Name}");
            var memberType = ControllerRegistry.MemberType(member);
            if (value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            if (memberType == typeof(SoundClip[]))
            {
                if (value.ValueKind != JsonValueKind.Array)
                {
                    throw new SceneDataException($"{where}: field \"{name}\" takes a list of sound assets");
                }
                foreach (var item in value.EnumerateArray())
                {
                    var asset = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
                    var full = asset is null ? null : assets.Resolve(asset);
                    if (full is null || !File.Exists(full))
                    {
                        throw new SceneDataException($"{where}: field \"{name}\": sound \"{item}\" is not a file in {assets.Root}");
                    }
                }
                continue;
            }
            if (value.ValueKind != JsonValueKind.String)
            {
                throw new SceneDataException($"{where}: field \"{name}\" takes the name of an object");
            }
            var target = value.GetString()!;
            if (!objects.TryGetValue(target, out var obj))
            {
                throw new SceneDataException($"{where}: field \"{name}\": there is no object \"{target}\"");
            }
            if (memberType == typeof(Button) && obj.Button is null)
            {
                throw new SceneDataException($"{where}: field \"{name}\": object \"{target}\" is not a button");
            }
            if (memberType == typeof(AudioPlayer) && obj.Audio is null)
            {
                throw new SceneDataException($"{where}: field \"{name}\": object \"{target}\" has no \"audio\" player");
            }
            if (memberType != typeof(SceneObject) && memberType != typeof(Button) && memberType != typeof(AudioPlayer))
            {
                throw new SceneDataException($"{where}: field \"{name}\" is of type {memberType.Name}, which scene data cannot fill");
            }
        }
    }
}
