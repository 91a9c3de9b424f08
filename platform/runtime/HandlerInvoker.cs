/*
 * Runs each handler or controller call in its own try block and passes whatever it throws to the
 * diagnostics, with the scene object concerned and a label for the call.
 */
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Runtime;

/// <summary>Calls bound handlers and controller calls so that a fault ends only that call.</summary>
public sealed class HandlerInvoker(EngineDiagnostics diagnostics)
{
    internal void Invoke(SceneObject source, List<HandlerBinding> handlers)
    {
        // Count is read again on each pass and no enumerator is held, so a handler may add to this
        // list while it runs; one appended then is called in the same pass.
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
                diagnostics.HandlerFailed(source, h.Label, e);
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
            diagnostics.HandlerFailed(controller.Owner, $"{controller.GetType().Name}.{nameof(Controller.OnFrame)}", e);
        }
    }

    /// <summary>
    /// The name only labels the failure report, after the controller's type name. The controller
    /// must be attached already, because the catch block reads Owner, which throws when unset.
    /// </summary>
    internal void Call(Controller controller, Action call, string name)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            diagnostics.HandlerFailed(controller.Owner, $"{controller.GetType().Name}.{name}", e);
        }
    }
}
