namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// Marks a <c>static partial</c> method returning a <see cref="ControllerRegistry"/>; the build writes its body: a
/// registry of every public, non-abstract controller class with a public constructor without arguments, of the
/// assembly being compiled and of the assemblies it references that build on the platform.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ControllerTableAttribute : Attribute
{
}
