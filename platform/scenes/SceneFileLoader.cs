/*
 * Compiles scene data into a ScenePlan in which names have become indexes, reflection members and
 * file paths. Load reads the file and hands it to Compile, which makes two passes over the
 * objects. The first collects object names and controllers, so that an entry may refer to
 * something further down the file; the second checks each object and resolves its handlers, fields
 * and motion through the helpers. Scope carries the name index and the asset look-ups, and
 * EntryPlace the location that messages show. The first entry that fails a check raises a
 * SceneDataException, so no partial plan is returned.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Motion;

namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// Reads a scene file, checks every entry and resolves it into a <see cref="ScenePlan"/>, so that building the scene
/// later cannot fail and needs no look-ups.
/// </summary>
public static class SceneFileLoader
{
    /// <param name="motion">The motion table the scene's motion entries name; null leaves those names unchecked.</param>
    public static ScenePlan Load(string path, ControllerRegistry registry, AssetLocator assets, MotionTable? motion = null)
    {
        var data = SceneJsonFile.Read(path, SceneJsonContext.Default.SceneFileData, "scene file");
        if (data is null)
        {
            throw new SceneDataException($"{path}: the file is empty (null)");
        }
        return Compile(path, data, registry, assets, motion);
    }

    /// <summary>
    /// Works on data already read, so file serves only to label messages. With a null motion table
    /// the animation names go unchecked, while objects named by a motion entry are checked all the
    /// same.
    /// </summary>
    internal static ScenePlan Compile(string file, SceneFileData data, ControllerRegistry registry, AssetLocator assets, MotionTable? motion = null)
    {
        if (string.IsNullOrWhiteSpace(data.Name))
        {
            throw new SceneDataException($"{file}: the scene has no \"name\"");
        }
        if (data.Objects is null)
        {
            throw new SceneDataException($"{file}: the scene has no \"objects\" list");
        }

        // first the names and controller classes, which any entry of the scene may refer to
        var indexOf = new Dictionary<string, int>(data.Objects.Count, StringComparer.Ordinal);
        // Holds the controllers of the scene in object order, and within an object in the order
        // written. Handler plans and controller plans refer to positions in this list, so it must
        // not be reordered.
        var controllers = new List<ControllerEntry>();
        // Maps a class name to the position of its first controller in the list above.
        var firstOfClass = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < data.Objects.Count; i++)
        {
            var obj = data.Objects[i] ?? throw new SceneDataException($"{file}: object #{i} is null");
            // Made before the name is checked, so a nameless object is reported by its index
            // instead of through this place.
            var where = new EntryPlace(file, obj.Name);
            if (string.IsNullOrWhiteSpace(obj.Name))
            {
                throw new SceneDataException($"{file}: object #{i} has no \"name\"");
            }
            // Names are compared ordinally, so "Card" and "card" are two objects. A repeated name
            // would make references to it ambiguous.
            if (!indexOf.TryAdd(obj.Name, i))
            {
                throw new SceneDataException($"{where}: the name is used twice");
            }
            foreach (var c in obj.Controllers ?? [])
            {
                // Covers a null list entry, a missing type and an unregistered class alike; the
                // message then shows an empty name for the first two.
                if (c?.Type is null || !registry.TryGet(c.Type, out var type))
                {
                    throw new SceneDataException($"{where}: controller \"{c?.Type}\" is not a known controller class");
                }
                // TryAdd keeps the earlier entry: if controllers 1 and 4 share a class, the class
                // maps to 1 and handlers written with its name go to controller 1.
                firstOfClass.TryAdd(c.Type, controllers.Count);
                controllers.Add(new ControllerEntry(i, type, c));
            }
        }

        var scope = new Scope(data.Objects, indexOf, assets);
        var objects = new ObjectPlan[data.Objects.Count];
        var fields = new IReadOnlyList<FieldPlan>[controllers.Count];
        // Cursor into controllers, shared by the iterations of the loop below and never set back.
        int nextController = 0;
        for (int i = 0; i < objects.Length; i++)
        {
            var obj = data.Objects[i];
            var where = new EntryPlace(file, obj.Name);
            // Position and size may be left out. When given, their lengths are settled here, which
            // lets the plan below index into them without further checks.
            CheckNumbers(where, "position", obj.Position, 3, allowNegative: true);
            CheckNumbers(where, "size", obj.Size, 2, allowNegative: false);
            string? picturePath = null;
            if (obj.Picture is not null)
            {
                // Resolved to a full path once, here; the path goes into the plan through Resolved
                // further down.
                picturePath = scope.AssetFile(obj.Picture);
                if (picturePath is null)
                {
                    throw new SceneDataException($"{where}: picture \"{obj.Picture}\" is not a file in {assets.Root}");
                }
                if (obj.Size is null)
                {
                    throw new SceneDataException($"{where}: an object with a picture needs a \"size\"");
                }
            }
            // Problem returns a message or null; it is asked before Resolved turns the same
            // properties into their plan form.
            if (obj.Problem() is { } problem)
            {
                throw new SceneDataException($"{where}: {problem}");
            }
            // The finite test is needed for NaN, which is neither below 0 nor above 30 and would
            // pass the two comparisons. Both 0 and 30 are allowed.
            if (obj.Button?.Hold is { } hold && (!double.IsFinite(hold) || hold < 0 || hold > 30))
            {
                throw new SceneDataException($"{where}: button \"hold\" must be between 0 and 30 seconds");
            }
            if (obj.Audio is { ValueKind: not JsonValueKind.Object })
            {
                throw new SceneDataException($"{where}: \"audio\" must be an object ({{}})");
            }
            // An empty list counts as no handlers, so only a list with entries calls for a button.
            if (obj.OnClick is { Count: > 0 } && obj.Button is null)
            {
                throw new SceneDataException($"{where}: \"onClick\" needs a \"button\"");
            }
            if (obj.OnRefused is { Count: > 0 } && obj.Button is null)
            {
                throw new SceneDataException($"{where}: \"onRefused\" needs a \"button\"");
            }
            if (obj.Target)
            {
                // The list pattern fails for a missing size as well as for a zero in either place,
                // so [120, 0] and no size at all are both refused. CheckNumbers alone would let
                // both through.
                if (obj.Size is not [> 0, > 0])
                {
                    throw new SceneDataException($"{where}: a \"target\" needs a \"size\" wider and taller than 0");
                }
                if (obj.Button is not null || obj.OnDrag is { Count: > 0 } || obj.OnRelease is { Count: > 0 })
                {
                    throw new SceneDataException($"{where}: a \"target\" is a place for a figure, so it cannot be a button or a figure itself");
                }
            }
            // Together with the target checks above, this means a decoy also has a real size and
            // is neither button nor figure.
            if (obj.Decoy && !obj.Target)
            {
                throw new SceneDataException($"{where}: a \"decoy\" is a silhouette of no figure, so it must be a \"target\" too");
            }
            // Handlers for onClick and onRefused need no mention here, because the checks above
            // already tie them to a button.
            if (obj.Decoration
                && (obj.Target || obj.Button is not null || obj.OnDrag is { Count: > 0 } || obj.OnRelease is { Count: > 0 }))
            {
                throw new SceneDataException($"{where}: a \"decoration\" is drawn for looks alone, so it cannot be a target, a button or a figure");
            }
            var onClick = Handlers(where, "onClick", obj.OnClick, firstOfClass, controllers);
            var onRefused = Handlers(where, "onRefused", obj.OnRefused, firstOfClass, controllers);
            var onDrag = Handlers(where, "onDrag", obj.OnDrag, firstOfClass, controllers);
            var onRelease = Handlers(where, "onRelease", obj.OnRelease, firstOfClass, controllers);
            // The controllers stand grouped by owner in object order, so one forward walk finds
            // each object's share. With owners 0, 0, 2 the cursor goes to 2 at object 0, stays
            // there at object 1 and ends at 3 at object 2.
            for (; nextController < controllers.Count && controllers[nextController].Owner == i; nextController++)
            {
                var c = controllers[nextController];
                fields[nextController] = Fields(where with { Controller = c.Data.Type }, c.Type, c.Data.Fields, scope);
            }

            var p = obj.Position;
            // Left-out entries get their defaults here: position default, size 0 by 0, a button
            // interactable. A written "hold" wins over the gate's time: a gated button with hold 5
            // waits 5 seconds, one without it waits GrownUpGate.HoldSeconds, and an ungated one
            // without it waits 0.
            objects[i] = new ObjectPlan
            {
                Name = obj.Name!,
                Position = p is null ? default : new Position(p[0], p[1], p[2]),
                Width = obj.Size?[0] ?? 0,
                Height = obj.Size?[1] ?? 0,
                Properties = obj.Resolved(picturePath),
                Button = obj.Button is { } b
                    ? new ButtonPlan(b.Interactable ?? true, b.Hold ?? (b.Gate == true ? Input.GrownUpGate.HoldSeconds : 0), b.Gate == true)
                    : null,
                HasAudio = obj.Audio is not null,
                OnClick = onClick,
                OnRefused = onRefused,
                OnDrag = onDrag,
                OnRelease = onRelease,
                Motion = obj.Motion is { } m ? MotionOf(where, m, indexOf, motion) : null,
            };
        }

        // By now each slot of fields is filled, as the cursor has passed the owners of the whole
        // list.
        var controllerPlans = new ControllerPlan[controllers.Count];
        for (int k = 0; k < controllerPlans.Length; k++)
        {
            controllerPlans[k] = new ControllerPlan(controllers[k].Owner, controllers[k].Type, fields[k]);
        }
        // An object counts as a figure when it has drag or release handlers; the celebration entry
        // is read with that count.
        int figures = objects.Count(o => o.OnDrag.Count > 0 || o.OnRelease.Count > 0);
        return new ScenePlan(data.Name, data, objects, controllerPlans, Sounds(file, data.Sounds, scope), CelebrationEntry.Read(file, data.Celebration, figures, motion));
    }

    private static SceneSoundsPlan Sounds(string file, SceneSoundsData? sounds, Scope scope)
    {
        if (sounds is null)
        {
            return SceneSoundsPlan.None;
        }
        return new SceneSoundsPlan(
            SceneSound(file, "start", sounds.Start, scope),
            SceneSound(file, "pickUp", sounds.PickUp, scope),
            SceneSound(file, "click", sounds.Click, scope));
    }

    /// <summary>
    /// A left-out entry gives null, which the factory turns into no clip; a written one has to name
    /// an existing sound.
    /// </summary>
    private static string? SceneSound(string file, string entry, string? asset, Scope scope)
    {
        if (asset is null)
        {
            return null;
        }
        return SoundAsset($"{file}: \"sounds\" entry \"{entry}\"", asset, scope);
    }

    /// <summary>The full path of a sound asset, checked as a sound file that exists; the message names <paramref name="where"/>.</summary>
    private static string SoundAsset(string where, string asset, Scope scope)
    {
        // The kind of file is tested before the disk is touched, so a picture named as a sound
        // gets the message about extensions.
        if (!SoundLoader.IsSoundFile(asset))
        {
            throw new SceneDataException($"{where}: \"{asset}\" is not a sound ({SoundLoader.RecipeExtension} or {SoundLoader.WavExtension})");
        }
        return scope.AssetFile(asset)
            ?? throw new SceneDataException($"{where}: sound \"{asset}\" is not a file in {scope.Assets.Root}");
    }

    /// <summary>
    /// Resolves the names of a motion entry: "hint" and "with" to object indexes, "play" and
    /// "beckon" to entries of the table. Without a table the animations stay null, but the plan
    /// still records that a beckon was written.
    /// </summary>
    private static MotionPlan MotionOf(EntryPlace where, ObjectMotionData m, Dictionary<string, int> indexOf, MotionTable? table)
    {
        // Gives -1 when the key is left out. An object that names itself is refused just like an
        // unknown name, since it cannot be its own hint or share its own motion.
        int Target(string key, string? name)
        {
            if (name is null)
            {
                return -1;
            }
            if (!indexOf.TryGetValue(name, out int index) || name == where.Object)
            {
                throw new SceneDataException($"{where}: motion \"{key}\": there is no other object \"{name}\"");
            }
            return index;
        }
        MotionAnimation? Animation(string key, string? name)
        {
            if (name is null || table is null)
            {
                return null;
            }
            return table.Animations.TryGetValue(name, out var a) ? a
                : throw new SceneDataException($"{where}: motion \"{key}\": \"{name}\" is not an animation of the motion table");
        }
        // As with "hold", the finite test catches NaN, which slips past both comparisons.
        if (m.Delay is { } delay && (!float.IsFinite(delay) || delay < 0 || delay > 60))
        {
            throw new SceneDataException($"{where}: motion \"delay\" must be from 0 to 60 seconds");
        }
        MotionAnimation? play = null;
        ParticleEffect? particles = null;
        // Particles are looked up first, so a name found in both tables plays as particles. When
        // that look-up misses, particles is null and the name must be an animation, so at most one
        // of the two is set.
        if (m.Play is { } name && table is not null && !table.Particles.TryGetValue(name, out particles))
        {
            play = table.Animations.TryGetValue(name, out var a) ? a
                : throw new SceneDataException($"{where}: motion \"play\": \"{name}\" is neither an animation nor particles of the motion table");
        }
        return new MotionPlan(play, particles, m.Delay ?? 0, Animation("beckon", m.Beckon), m.Beckon is not null, Target("hint", m.Hint), Target("with", m.With));
    }

    /// <summary>
    /// Accepts null as left out; otherwise the count must match exactly and each number be finite.
    /// For a size, [200, 150] passes, while [200], [200, -1] and [200, 150, 0] fail.
    /// </summary>
    private static void CheckNumbers(EntryPlace where, string key, float[]? values, int count, bool allowNegative)
    {
        if (values is null)
        {
            return;
        }
        bool fits = values.Length == count;
        foreach (var v in values)
        {
            fits &= float.IsFinite(v) && (allowNegative || v >= 0);
        }
        if (!fits)
        {
            throw new SceneDataException($"{where}: \"{key}\" must be {count} {(allowNegative ? "" : "non-negative ")}numbers");
        }
    }

    /// <summary>
    /// Resolves entries such as "Board.Pick(3)" to a controller index, a method and an argument.
    /// The class is looked up across the whole scene, not just on the object with the entry, so a
    /// button can call a controller carried by another object. A missing or empty list gives an
    /// empty array.
    /// </summary>
    private static HandlerPlan[] Handlers(EntryPlace where, string key, List<string>? entries, Dictionary<string, int> firstOfClass, List<ControllerEntry> controllers)
    {
        if (entries is not { Count: > 0 })
        {
            return [];
        }
        var plans = new HandlerPlan[entries.Count];
        for (int i = 0; i < plans.Length; i++)
        {
            var entry = entries[i];
            var (cls, handler, argument) = SplitHandler(entry);
            if (cls is null || handler is null)
            {
                throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\" is not of the form \"Class.Handler\" or \"Class.Handler(number)\"");
            }
            if (!firstOfClass.TryGetValue(cls, out var controller))
            {
                throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\": no object of this scene carries a {cls} controller");
            }
            var type = controllers[controller].Type;
            // The presence of a number selects the overload: "Board.Pick" looks for Pick() and
            // "Board.Pick(3)" for Pick(int). The factory relies on this match when it creates an
            // Action or an Action<int> for the method.
            var method = argument is null
                ? ControllerRegistry.FindHandler(type, handler)
                    ?? throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\": {cls} has no public handler {handler}() without arguments")
                : ControllerRegistry.FindHandler(type, handler, typeof(int))
                    ?? throw new SceneDataException($"{where}: \"{key}\" entry \"{entry}\": {cls} has no public handler {handler}(int) taking a number");
            plans[i] = new HandlerPlan(entry, controller, method, argument);
        }
        return plans;
    }

    /// <summary>
    /// "Class.Handler" or "Class.Handler(number)": the class, the handler and the whole number it is called with (null
    /// for none); nulls when the entry is neither.
    /// </summary>
    internal static (string? Class, string? Handler, int? Argument) SplitHandler(string? entry)
    {
        if (entry is null)
        {
            return (null, null, null);
        }
        int? argument = null;
        int open = entry.IndexOf('(');
        if (open >= 0)
        {
            // For "Board.Pick(3)" the bracket is at 10 and the length is 13, so the slice starts
            // at 11 and is 1 long. A leading sign is allowed; spaces, decimals and empty brackets
            // fail to parse, and text after the closing bracket is refused too. The invariant
            // culture keeps the result the same on each machine.
            if (entry[^1] != ')'
                || !int.TryParse(entry.AsSpan(open + 1, entry.Length - open - 2), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out int number))
            {
                return (null, null, null);
            }
            argument = number;
            // Cuts off the argument so that the dot test below sees only the class and the
            // handler.
            entry = entry[..open];
        }
        int dot = entry.IndexOf('.');
        // Asks for exactly one dot with text on both sides: "Pick", ".Pick", "Board." and
        // "A.Board.Pick" are refused.
        if (dot <= 0 || dot == entry.Length - 1 || entry.IndexOf('.', dot + 1) >= 0)
        {
            return (null, null, null);
        }
        return (entry[..dot], entry[(dot + 1)..], argument);
    }

    /// <summary>
    /// Resolves each written field to a member of the controller class by reflection; the attribute
    /// on type keeps those members when the program is trimmed. Fields the file leaves out get no
    /// plan, so the factory does not touch them.
    /// </summary>
    private static FieldPlan[] Fields(EntryPlace where, [DynamicallyAccessedMembers(ControllerRegistry.Members)] Type type, Dictionary<string, JsonElement>? fields, Scope scope)
    {
        if (fields is not { Count: > 0 })
        {
            return [];
        }
        var plans = new FieldPlan[fields.Count];
        int next = 0;
        foreach (var (name, value) in fields)
        {
            var member = ControllerRegistry.FindField(type, name)
                ?? throw new SceneDataException($"{where}: field \"{name}\" is not a public field of {type.Name}");
            plans[next++] = Field(where, name, member, value, scope);
        }
        return plans;
    }

    /// <summary>
    /// The declared type of the member, not the JSON, decides how the value is read: a list of
    /// sounds, a list of objects or buttons, or a single object name.
    /// </summary>
    private static FieldPlan Field(EntryPlace where, string name, MemberInfo member, JsonElement value, Scope scope)
    {
        var memberType = ControllerRegistry.MemberType(member);
        // Comes before the type checks, so null is accepted for a field of whatever type, even one
        // the cases below would refuse.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return new FieldPlan(member, FieldValueKind.Null, -1, []);
        }
        if (memberType == typeof(SoundClip[]))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException($"{where}: field \"{name}\" takes a list of sound assets");
            }
            var paths = new string[value.GetArrayLength()];
            int next = 0;
            foreach (var item in value.EnumerateArray())
            {
                // Unlike the object lists below, a sound list has no empty places: a null in it is
                // an error.
                if (item.ValueKind != JsonValueKind.String)
                {
                    throw new SceneDataException($"{where}: field \"{name}\": sound \"{item}\" is not a file in {scope.Assets.Root}");
                }
                paths[next++] = SoundAsset($"{where}: field \"{name}\"", item.GetString()!, scope);
            }
            return new FieldPlan(member, FieldValueKind.Sounds, -1, paths);
        }
        if (memberType == typeof(SceneObject[]) || memberType == typeof(Button[]))
        {
            // a list of objects by name; a null in it leaves that place empty
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new SceneDataException($"{where}: field \"{name}\" takes a list of object names");
            }
            // The element type goes to ObjectIndex, so each name in a Button[] is checked to be a
            // button, just as for a single Button field.
            var elementType = memberType.GetElementType()!;
            var targets = new int[value.GetArrayLength()];
            int next = 0;
            foreach (var item in value.EnumerateArray())
            {
                // An empty place is stored as -1, which the factory turns back into null: ["Card",
                // null] with Card at index 4 becomes 4, -1.
                targets[next++] = item.ValueKind == JsonValueKind.Null ? -1
                    : item.ValueKind == JsonValueKind.String ? ObjectIndex(where, name, item.GetString()!, elementType, scope)
                    : throw new SceneDataException($"{where}: field \"{name}\": {item} is not the name of an object");
            }
            return new FieldPlan(member, memberType == typeof(Button[]) ? FieldValueKind.Buttons : FieldValueKind.Objects, -1, [], targets);
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new SceneDataException($"{where}: field \"{name}\" takes the name of an object");
        }
        // The kind is chosen before the name is looked up, so an unsupported field type is
        // reported even if the object exists.
        var kind = memberType == typeof(SceneObject) ? FieldValueKind.Object
            : memberType == typeof(Button) ? FieldValueKind.Button
            : memberType == typeof(AudioPlayer) ? FieldValueKind.Audio
            : throw new SceneDataException($"{where}: field \"{name}\" is of type {memberType.Name}, which scene data cannot fill");
        return new FieldPlan(member, kind, ObjectIndex(where, name, value.GetString()!, memberType, scope), []);
    }

    /// <summary>The index of the object <paramref name="target"/>, checked to be one that a field of <paramref name="memberType"/> can take.</summary>
    private static int ObjectIndex(EntryPlace where, string name, string target, Type memberType, Scope scope)
    {
        if (!scope.IndexOf.TryGetValue(target, out var index))
        {
            throw new SceneDataException($"{where}: field \"{name}\": there is no object \"{target}\"");
        }
        var obj = scope.Objects[index];
        // A SceneObject field takes any object, while a Button or AudioPlayer field needs one that
        // has that part; otherwise the factory would fill the field with null.
        if (memberType == typeof(Button) && obj.Button is null)
        {
            throw new SceneDataException($"{where}: field \"{name}\": object \"{target}\" is not a button");
        }
        if (memberType == typeof(AudioPlayer) && obj.Audio is null)
        {
            throw new SceneDataException($"{where}: field \"{name}\": object \"{target}\" has no \"audio\" player");
        }
        return index;
    }

    /// <summary>What the entries of one scene file are resolved against: its objects by name, and its asset files, each looked for once.</summary>
    private sealed class Scope(List<ObjectData> objects, Dictionary<string, int> indexOf, AssetLocator assets)
    {
        /// <summary>
        /// Keyed by the path as written, so a picture shared by ten objects costs one look at the
        /// disk. It lives only as long as the compile of one scene.
        /// </summary>
        private readonly Dictionary<string, string?> _files = new(StringComparer.Ordinal);

        public List<ObjectData> Objects => objects;
        public Dictionary<string, int> IndexOf => indexOf;
        public AssetLocator Assets => assets;

        /// <summary>The full path of the asset file <paramref name="relative"/>, or null when there is no such file in the assets folder.</summary>
        public string? AssetFile(string relative)
        {
            if (!_files.TryGetValue(relative, out var full))
            {
                full = assets.Resolve(relative);
                // Resolve may give null or a path where nothing exists; both end as null, leaving
                // callers a single case to report.
                if (full is not null && !File.Exists(full))
                {
                    full = null;
                }
                _files.Add(relative, full);
            }
            return full;
        }
    }

    /// <summary>A controller entry of the file: the object that carries it, its class, and the data as written.</summary>
    private sealed record ControllerEntry(
        int Owner,
        [DynamicallyAccessedMembers(ControllerRegistry.Members)][property: DynamicallyAccessedMembers(ControllerRegistry.Members)] Type Type,
        ControllerData Data);

    /// <summary>The file, object and controller an entry belongs to; spelled out only when a message needs it.</summary>
    private readonly record struct EntryPlace(string File, string? Object, string? Controller = null)
    {
        /// <summary>
        /// The controller is added only for field entries, where Compile sets it: level.json:
        /// object "Card", controller Board.
        /// </summary>
        public override string ToString() =>
            Controller is null ? $"{File}: object \"{Object}\"" : $"{File}: object \"{Object}\", controller {Controller}";
    }
}
