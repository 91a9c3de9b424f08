using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// A scene file compiled by <see cref="SceneFileLoader"/>: every name, class, field, handler, asset path and colour of
/// it already resolved, so that building the live scene only creates objects and sets what the plan says.
/// </summary>
public sealed class ScenePlan
{
    internal ScenePlan(string name, SceneFileData data, ObjectPlan[] objects, ControllerPlan[] controllers, SceneSoundsPlan sounds,
        Motion.Celebration? celebration = null)
    {
        Celebration = celebration;
        Name = name;
        Data = data;
        Objects = objects;
        Controllers = controllers;
        Sounds = sounds;
    }

    public string Name { get; }

    /// <summary>Switch scanning plays this scene (the file does not say "scanning": false).</summary>
    public bool Scanning => Data.Scanning ?? true;

    /// <summary>An ad of the scene waits until the scene has come to rest (the file does not say "adsWaitForRest": false).</summary>
    public bool AdsWaitForRest => Data.AdsWaitForRest ?? false;

    /// <summary>The scene is laid out as in a mirror in a language written from right to left (the file says "mirrorForRightToLeft": true).</summary>
    public bool MirrorForRightToLeft => Data.MirrorForRightToLeft ?? false;

    /// <summary>The file as its designer wrote it.</summary>
    public SceneFileData Data { get; }

    /// <summary>In the file's order, which is the draw order.</summary>
    public IReadOnlyList<ObjectPlan> Objects { get; }

    /// <summary>Every controller of the scene, in the order of the objects that carry them.</summary>
    public IReadOnlyList<ControllerPlan> Controllers { get; }

    /// <summary>The sounds the engine plays for the scene itself.</summary>
    public SceneSoundsPlan Sounds { get; }

    /// <summary>What the figures play once the scene is solved (its "celebration"); null: none, or no motion table to resolve it.</summary>
    public Motion.Celebration? Celebration { get; }

    /// <summary>
    /// Some object of the scene is given a text in its file (an empty one too: a line its controller fills in), so the
    /// scene shows words when it starts or soon after.
    /// </summary>
    public bool ShowsText => Objects.Any(o => o.Properties.Text is not null);

    /// <summary>Every sound file the scene plays: its own sounds and its controllers' (full paths).</summary>
    public IEnumerable<string> SoundFiles()
    {
        foreach (string? path in (string?[])[Sounds.Start, Sounds.PickUp, Sounds.Click])
        {
            if (path is not null)
            {
                yield return path;
            }
        }
        foreach (var controller in Controllers)
        {
            foreach (var field in controller.Fields)
            {
                foreach (string path in field.SoundPaths)
                {
                    yield return path;
                }
            }
        }
    }
}

/// <summary>The full paths of a scene's own sound files (its "sounds" entry); null where it names none.</summary>
public sealed record SceneSoundsPlan(string? Start, string? PickUp, string? Click)
{
    public static SceneSoundsPlan None { get; } = new(null, null, null);
}

/// <summary>One object of a scene plan: its place, its properties resolved, and what it does.</summary>
public sealed class ObjectPlan
{
    public string Name { get; internal init; } = "";
    public Position Position { get; internal init; }
    public float Width { get; internal init; }
    public float Height { get; internal init; }

    /// <summary>Its picture (the file found), colours, text and marks, checked.</summary>
    public ObjectProperties Properties { get; internal init; } = ObjectProperties.None;
    public ButtonPlan? Button { get; internal init; }
    public bool HasAudio { get; internal init; }

    public IReadOnlyList<HandlerPlan> OnClick { get; internal init; } = [];
    public IReadOnlyList<HandlerPlan> OnRefused { get; internal init; } = [];
    public IReadOnlyList<HandlerPlan> OnDrag { get; internal init; } = [];
    public IReadOnlyList<HandlerPlan> OnRelease { get; internal init; } = [];

    /// <summary>How the object moves on its own; null: only as the pointer and the scene's rules move it.</summary>
    public MotionPlan? Motion { get; internal init; }
}

/// <summary>
/// An object's own motion, resolved: what it plays when the scene shows (an animation or particles) and after how
/// long, what it plays when it beckons, and the indices of its hint target and of the object it moves with (-1: none).
/// With no motion table given the names are not resolved and the animations stay null.
/// </summary>
public sealed record MotionPlan(Motion.MotionAnimation? Play, Motion.ParticleEffect? PlayParticles, float Delay, Motion.MotionAnimation? Beckon,
    bool Beckons, int HintTarget, int With);

/// <param name="Gated">A way out of the child's world: a click reaches the handlers only through the grown-up gate.</param>
public sealed record ButtonPlan(bool Interactable, double HoldSeconds, bool Gated = false);

/// <summary>A controller to create on the object at <see cref="Owner"/> (an index into the plan's objects).</summary>
public sealed record ControllerPlan(
    int Owner,
    [DynamicallyAccessedMembers(ControllerRegistry.Members)][property: DynamicallyAccessedMembers(ControllerRegistry.Members)] Type Type,
    IReadOnlyList<FieldPlan> Fields);

/// <summary>What a field of scene data is filled with.</summary>
public enum FieldValueKind
{
    /// <summary>The data says null.</summary>
    Null,

    /// <summary>The scene object at <see cref="FieldPlan.Target"/>.</summary>
    Object,

    /// <summary>The button of the object at <see cref="FieldPlan.Target"/>.</summary>
    Button,

    /// <summary>The audio player of the object at <see cref="FieldPlan.Target"/>.</summary>
    Audio,

    /// <summary>The sound clips of the files in <see cref="FieldPlan.SoundPaths"/>.</summary>
    Sounds,

    /// <summary>The scene objects at <see cref="FieldPlan.Targets"/>, in the data's order (null where a target is -1).</summary>
    Objects,

    /// <summary>The buttons of the objects at <see cref="FieldPlan.Targets"/>, in the data's order (null where a target is -1).</summary>
    Buttons,
}

/// <param name="Target">Index into the plan's objects, or -1.</param>
/// <param name="SoundPaths">Full paths of the sound files, in the data's order.</param>
/// <param name="Targets">Indices into the plan's objects of a list field, in the data's order (-1: an empty place); empty otherwise.</param>
public sealed record FieldPlan(MemberInfo Member, FieldValueKind Kind, int Target, IReadOnlyList<string> SoundPaths, IReadOnlyList<int>? Targets = null);

/// <summary>
/// An event entry ("Class.Handler", or "Class.Handler(number)" for a handler that takes the number): the handler of the
/// controller at <see cref="Controller"/> (an index into the plan's controllers).
/// </summary>
public sealed record HandlerPlan(string Label, int Controller, MethodInfo Method, int? Argument = null);
