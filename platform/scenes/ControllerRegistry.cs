using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// Controller classes by the plain class name that scene data uses. The game fills it from a table made when it is
/// compiled (<see cref="ControllerTableAttribute"/>), so a trimmed or natively compiled build keeps every class,
/// field and handler that scene data can name.
/// </summary>
public sealed class ControllerRegistry
{
    /// <summary>What scene data reaches on a controller class: its constructor, its fields and its handlers.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods;

    private readonly Dictionary<string, ControllerClass> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ControllerClass> _byType = [];

    /// <summary>An empty registry; <see cref="Add{T}"/> fills it.</summary>
    public ControllerRegistry()
    {
    }

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>Adds the controller class <typeparamref name="T"/> under its plain class name.</summary>
    /// <exception cref="InvalidOperationException">Another class of the same name is already in.</exception>
    public ControllerRegistry Add<[DynamicallyAccessedMembers(Members)] T>() where T : Controller, new()
    {
        Add(new ControllerClass(typeof(T), static () => new T()));
        return this;
    }

    private void Add(ControllerClass entry)
    {
        var type = entry.Type;
        if (_byName.TryGetValue(type.Name, out var other) && other.Type != type)
        {
            throw new InvalidOperationException($"two controller classes are named {type.Name}: {other.Type.FullName} and {type.FullName}");
        }
        _byName[type.Name] = entry;
        _byType[type] = entry;
    }

    public bool TryGet(string name, [DynamicallyAccessedMembers(Members)][NotNullWhen(true)] out Type? type)
    {
        if (_byName.TryGetValue(name, out var entry))
        {
            type = entry.Type;
            return true;
        }
        type = null;
        return false;
    }

    /// <summary>A new instance of the registered class <paramref name="type"/>.</summary>
    public Controller Create(Type type) =>
        _byType.TryGetValue(type, out var entry) ? entry.Create() : throw new ArgumentException($"{type.Name} is not a registered controller class", nameof(type));

    /// <summary>
    /// The public handler <paramref name="name"/> of <paramref name="type"/> taking <paramref name="parameters"/> (none,
    /// or the one number of a "Class.Handler(number)" entry), or null.
    /// </summary>
    public static MethodInfo? FindHandler([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name,
        params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
        {
            return null;
        }
        // the engine's own lifecycle calls are not handlers
        return method.GetBaseDefinition().DeclaringType == typeof(Controller) ? null : method;
    }

    /// <summary>A public settable field or property that scene data may fill.</summary>
    public static MemberInfo? FindField(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type, string name)
    {
        if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { IsInitOnly: false } field)
        {
            return field;
        }
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { CanWrite: true } prop && prop.SetMethod!.IsPublic)
        {
            return prop;
        }
        return null;
    }

    public static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("not a field", nameof(member)),
    };

    public static void SetMember(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case FieldInfo f:
                f.SetValue(target, value);
                break;
            case PropertyInfo p:
                p.SetValue(target, value);
                break;
        }
    }

    /// <summary>A registered class and how to make one.</summary>
    private sealed class ControllerClass([DynamicallyAccessedMembers(Members)] Type type, Func<Controller> create)
    {
        [DynamicallyAccessedMembers(Members)]
        public Type Type { get; } = type;

        public Func<Controller> Create { get; } = create;
    }
}
