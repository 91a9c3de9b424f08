using System.Reflection;
using System.Text.Json;
using ShadowMatch.Platform.Audio;

namespace ShadowMatch.Platform.Scenes;

/// <summary>Builds the live scene of a checked scene file: objects, controllers with their fields filled, handlers bound.</summary>
internal static class SceneFactory
{
    public static Scene Build(SceneEntry entry, SceneCatalog catalog, ControllerContext context, IAudioOutput audio, SoundCache sounds)
    {
        var data = entry.Data;
        var scene = new Scene(entry.Position, entry.Name);
        foreach (var o in data.Objects!)
        {
            var obj = scene.AddObject(o.Name!);
            var p = o.Position ?? [0, 0, 0];
            obj.Position = new Position(p[0], p[1], p[2]);
            obj.Width = o.Size?[0] ?? 0;
            obj.Height = o.Size?[1] ?? 0;
            obj.Picture = o.Picture;
            obj.Tint = o.Tint;
            obj.Text = o.Text;
            obj.TextColor = o.TextColor;
            obj.FontSize = o.FontSize ?? obj.FontSize;
            obj.Active = o.Active ?? true;
            if (o.Button is { } b)
            {
                obj.Button = new Button(obj, b.Interactable ?? true, b.Hold ?? 0);
            }
            if (o.Audio is not null)
            {
                obj.Audio = new AudioPlayer(audio);
            }
        }

        // controllers in scene order, then their fields (which may name any object of the scene)
        var pending = new List<(Controller Controller, ControllerData Data)>();
        foreach (var o in data.Objects!)
        {
            var owner = scene.Find(o.Name!)!;
            foreach (var c in o.Controllers ?? [])
            {
                catalog.Registry.TryGet(c.Type!, out var type);
                var controller = catalog.Registry.Create(type!);
                controller.Attach(owner, context);
                scene.AddController(controller);
                pending.Add((controller, c));
            }
        }
        foreach (var (controller, c) in pending)
        {
            foreach (var (name, value) in c.Fields ?? [])
            {
                var member = ControllerRegistry.FindField(controller.GetType(), name)!;
                ControllerRegistry.SetMember(member, controller, FieldValue(ControllerRegistry.MemberType(member), value, scene, catalog, sounds));
            }
        }

        foreach (var o in data.Objects!)
        {
            var obj = scene.Find(o.Name!)!;
            Bind(obj.OnClick, o.OnClick, scene);
            Bind(obj.OnDrag, o.OnDrag, scene);
            Bind(obj.OnRelease, o.OnRelease, scene);
        }
        scene.Dirty.Invalidate();
        return scene;
    }

    private static object? FieldValue(Type type, JsonElement value, Scene scene, SceneCatalog catalog, SoundCache sounds)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (type == typeof(SoundClip[]))
        {
            return value.EnumerateArray().Select(v => sounds.Get(catalog.Assets.Resolve(v.GetString()!)!)).ToArray();
        }
        var obj = scene.Find(value.GetString()!)!;
        if (type == typeof(Button))
        {
            return obj.Button;
        }
        if (type == typeof(AudioPlayer))
        {
            return obj.Audio;
        }
        return obj;
    }

    private static void Bind(List<HandlerBinding> into, List<string>? entries, Scene scene)
    {
        foreach (var entry in entries ?? [])
        {
            var (cls, handler) = SceneFileLoader.SplitHandler(entry);
            var target = scene.Controllers.First(c => c.GetType().Name == cls);
            var method = ControllerRegistry.FindHandler(target.GetType(), handler!)!;
            into.Add(new HandlerBinding(entry, target, method.CreateDelegate<Action>(target)));
        }
    }
}
