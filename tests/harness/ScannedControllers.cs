using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Tests.Harness;

/// <summary>
/// A controller registry found by reflection over assemblies' exported types: what the game's compiled table must
/// match, and how tests add controller classes of their own beside the game's.
/// </summary>
internal static class ScannedControllers
{
    private static readonly MethodInfo s_add = typeof(ControllerRegistry).GetMethod(nameof(ControllerRegistry.Add))!;

    /// <summary>Every public controller class of <paramref name="assemblies"/> and of the platform.</summary>
    [RequiresUnreferencedCode("finds controller classes by reflection over the assemblies' types")]
    [RequiresDynamicCode("makes the registry's generic Add for each class found")]
    public static ControllerRegistry Of(params Assembly[] assemblies)
    {
        var registry = new ControllerRegistry();
        foreach (var assembly in assemblies.Append(typeof(Controller).Assembly).Distinct())
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (!type.IsAbstract && typeof(Controller).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null)
                {
                    s_add.MakeGenericMethod(type).Invoke(registry, null);
                }
            }
        }
        return registry;
    }
}
