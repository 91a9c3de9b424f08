
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Scenes;

/// <summary>Calls bound handlers and controller calls so that a fault ends only that call.</summary>
public sealed class HandlerInvoker(EngineDiagnostics diagnostics)
{
    internal void Invoke(SceneObject source, List<HandlerBinding> handlers)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (diagnostics.Tracing)
            {
                diagnostics.Trace($"handler {h.Label} {source.Name}");
            }
            try
            {
                h.Invoke();
            }
            catch (Exception e)
            {
                Report(source, h.Label, e);
            }
        }
    }

    /// <summary>The per-frame call, without building a delegate every frame.</summary>
    internal void CallFrame(Controller controller)
    {
        try
        {
            controller.OnFrame();
        }
        catch (Exception e)
        {
            Report(controller.Owner, $"{controller.GetType().Name}.{nameof(Controller.OnFrame)}", e);
        }
    }

    internal void Call(Controller controller, Action call, string name)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Report(controller.Owner, $"{controller.GetType().Name}.{name}", e);
        }
    }

    /// <summary>Reports a fault of a call made for <paramref name="source"/> (once per scene, object, call and kind).</summary>
    public void Report(SceneObject source, string call, Exception e) => diagnostics.HandlerFailed(source.Scene.Name, source.Name, call, e);
}
