using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Runtime;

/// <summary>Engine lines on standard error: faults always, traced events with --trace.</summary>
public sealed class EngineDiagnostics(TextWriter errors, bool trace)
{
    private readonly HashSet<(Scene, string, string, Type)> _reported = [];

    public TextWriter Errors { get; } = errors;
    public bool Tracing { get; } = trace;

    public void Trace(string line)
    {
        if (Tracing)
        {
            Errors.WriteLine(line);
            Errors.Flush();
        }
    }

    public void Warn(string line)
    {
        Errors.WriteLine(line);
        Errors.Flush();
    }

    /// <summary>A handler threw: report it once per scene, object, handler and kind of fault.</summary>
    public void HandlerFailed(SceneObject obj, string handler, Exception e)
    {
        if (_reported.Add((obj.Scene, obj.Name, handler, e.GetType())))
        {
            Warn($"error: scene \"{obj.Scene.Name}\" object \"{obj.Name}\" handler {handler}: {e.GetType().Name}: {e.Message}");
        }
    }

    internal void SceneEnded(Scene scene) => _reported.RemoveWhere(r => r.Item1 == scene);
}
