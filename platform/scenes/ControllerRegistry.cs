using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace ShadowMatch.Platform.Scenes;

/// <summary>Controller classes by the plain class name that scene data uses.</summary>
public sealed class ControllerRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ControllerRegistry(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Append(typeof(Controller).Assembly).Distinct())
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (type.IsAbstract || !typeof(Controller).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }
                if (_types.TryGetValue(type.Name, out var other) && other != type)
                {
                    throw new InvalidOperationException($"two controller classes are named {type.Name}: {other.FullName} and {type.FullName}");
                }
                _types[type.Name] = type;
            }
        }
    }

    public IEnumerable<string> Names => _types.Keys;

    public bool TryGet(string name, [NotNullWhen(true)] out Type? type) => _types.TryGetValue(name, out type);

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "controller types are kept by the game assembly")]
    public Controller Create(Type type) => (Controller)Activator.CreateInstance(type)!;

    /// <summary>The public no-argument handler <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static MethodInfo? FindHandler(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
        {
            return null;
        }
        // the engine's own lifecycle calls are not handlers
        return method.GetBaseDefinition().DeclaringType == typeof(Controller) ? null : method;
    }

    /// <summary>A public settable field or property that scene data may fill.</summary>
    public static MemberInfo? FindField(Type type, string name)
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
}
