/*
 * Turns a checked ScenePlan into a live Scene in ordered passes. Build first creates the objects
 * with their place, text, button, audio player and motion plan, then the controllers, then fills
 * the controllers' fields, and last binds the handlers. The order matters: a field may point at an
 * object, button or player created earlier, and a handler needs its controller instance. Plans
 * refer to objects and controllers by index, so the scene's lists must keep the order of the
 * plan's lists. Sound clips come from the shared SoundCache.
 */
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Words;

namespace ShadowMatch.Platform.Scenes;

/// <summary>Builds the live scene of a compiled scene file: objects, controllers with their fields filled, handlers bound.</summary>
internal static class SceneFactory
{
    public static Scene Build(SceneEntry entry, SceneCatalog catalog, ControllerContext context, IAudioOutput audio, SoundCache sounds,
        SceneLook? look = null, Motion.MotionSettings? motion = null)
    {
        var plan = entry.Plan;
        look ??= new SceneLook();
        var scene = new Scene(entry.Position, entry.Name, catalog.Motion, motion)
        {
            Scanning = plan.Scanning,
            AdsWaitForRest = plan.AdsWaitForRest,
            HighContrast = look.HighContrast,
            Celebration = plan.Celebration,
        };
        var own = plan.Sounds;
        if (own != SceneSoundsPlan.None)
        {
            scene.Sounds = new SceneSounds(Clip(own.Start, sounds), Clip(own.PickUp, sounds), Clip(own.Click, sounds));
        }
        var words = Translation.Current;
        bool mirrored = plan.MirrorForRightToLeft && words.RightToLeft;
        foreach (var o in plan.Objects)
        {
            var obj = scene.AddObject(o.Name);
            // Mirroring replaces X by its distance from the right edge, so an object at X = 100
            // goes to Canvas.Width - 100; the other coordinates stay.
            obj.Position = mirrored ? o.Position with { X = Canvas.Width - o.Position.X } : o.Position;
            obj.Width = o.Width;
            obj.Height = o.Height;
            var properties = o.Properties;
            obj.Properties = properties;
            obj.Text = SceneWords.Text(words, entry.Name, o.Name, properties.Text);
            if (words.RightToLeft && properties.Text is not null)
            {
                // a line of a right-to-left language starts at the right, also when it starts with a Latin name
                obj.TextDirection = Text.TextDirection.RightToLeft;
            }
            // A left-out "active" counts as true. A decoy is also kept inactive when the look has
            // DecoysShown off, whatever its own entry says.
            obj.Active = (properties.Active ?? true) && (look.DecoysShown || !properties.Decoy);
            if (o.Button is { } b)
            {
                obj.Button = new Button(obj, b.Interactable, b.HoldSeconds, b.Gated);
            }
            if (o.HasAudio)
            {
                obj.Audio = new AudioPlayer(audio);
            }
            obj.MotionPlan = o.Motion;
        }
        // Called once the loop has given the objects their motion plans.
        scene.Motion.Prepare();

        // controllers in scene order, then their fields (which may name any object of the scene)
        var objects = scene.Objects;
        foreach (var c in plan.Controllers)
        {
            var controller = catalog.Registry.Create(c.Type);
            controller.Attach(objects[c.Owner], context);
            scene.AddController(controller);
        }
        var controllers = scene.Controllers;
        // Index k pairs a live controller with its own plan, which holds because the loop above
        // added them in plan order.
        for (int k = 0; k < controllers.Count; k++)
        {
            foreach (var field in plan.Controllers[k].Fields)
            {
                ControllerRegistry.SetMember(field.Member, controllers[k], FieldValue(field, objects, sounds));
            }
        }

        for (int i = 0; i < objects.Count; i++)
        {
            var o = plan.Objects[i];
            Bind(objects[i].OnClick, o.OnClick, controllers);
            Bind(objects[i].OnRefused, o.OnRefused, controllers);
            Bind(objects[i].OnDrag, o.OnDrag, controllers);
            Bind(objects[i].OnRelease, o.OnRelease, controllers);
        }
        scene.Dirty.Invalidate();
        return scene;
    }

    private static SoundClip? Clip(string? path, SoundCache sounds) => path is null ? null : sounds.Get(path);

    /// <summary>
    /// Picks by the kind the loader chose. Object, Button and Audio use Target as an index, and the
    /// loader has already checked that the object there has a button or an audio player. A field
    /// written as null ends in the default branch, and Build still passes that null to SetMember.
    /// </summary>
    private static object? FieldValue(FieldPlan field, IReadOnlyList<SceneObject> objects, SoundCache sounds)
    {
        switch (field.Kind)
        {
            case FieldValueKind.Sounds:
                var clips = new SoundClip[field.SoundPaths.Count];
                for (int i = 0; i < clips.Length; i++)
                {
                    clips[i] = sounds.Get(field.SoundPaths[i]);
                }
                return clips;
            case FieldValueKind.Object:
                return objects[field.Target];
            case FieldValueKind.Button:
                return objects[field.Target].Button;
            case FieldValueKind.Audio:
                return objects[field.Target].Audio;
            case FieldValueKind.Objects:
                return Listed(field.Targets!, objects, static o => o);
            case FieldValueKind.Buttons:
                return Listed(field.Targets!, objects, static o => o.Button);
            default:
                return null;
        }
    }

    private static T?[] Listed<T>(IReadOnlyList<int> targets, IReadOnlyList<SceneObject> objects, Func<SceneObject, T?> pick) where T : class
    {
        var list = new T?[targets.Count];
        for (int i = 0; i < list.Length; i++)
        {
            // A target of -1 stands for a null in the scene file: targets 2, -1, 0 give object 2,
            // an empty place, then object 0, so later entries keep their positions.
            list[i] = targets[i] < 0 ? null : pick(objects[targets[i]]);
        }
        return list;
    }

    /// <summary>
    /// Turns each handler plan into a delegate on its controller instance, so running it later
    /// needs no look-up by name.
    /// </summary>
    private static void Bind(List<HandlerBinding> into, IReadOnlyList<HandlerPlan> handlers, IReadOnlyList<Controller> controllers)
    {
        foreach (var h in handlers)
        {
            var target = controllers[h.Controller];
            if (h.Argument is { } argument)
            {
                // The number from the scene file is captured in a parameterless lambda, so that
                // both handler forms end as the same kind of binding.
                var call = h.Method.CreateDelegate<Action<int>>(target);
                into.Add(new HandlerBinding(h.Label, target, () => call(argument)));
            }
            else
            {
                into.Add(new HandlerBinding(h.Label, target, h.Method.CreateDelegate<Action>(target)));
            }
        }
    }
}
