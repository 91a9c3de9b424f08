namespace ShadowMatch.Platform.Services;

/// <summary>Engine lines on standard error: faults always, traced events with --trace.</summary>
public sealed class EngineDiagnostics(TextWriter errors, bool trace)
{
    private readonly HashSet<(string Scene, string Object, string Handler, Type Fault)> _reported = [];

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

    /// <summary>A handler threw: report it once per scene, object, handler and kind of fault while the scene lasts.</summary>
    public void HandlerFailed(string scene, string obj, string handler, Exception e)
    {
        if (_reported.Add((scene, obj, handler, e.GetType())))
        {
            Warn($"error: scene \"{scene}\" object \"{obj}\" handler {handler}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The scene ended: a fault of the next scene is reported again, even where it repeats an old one.</summary>
    public void SceneEnded() => _reported.Clear();
}
