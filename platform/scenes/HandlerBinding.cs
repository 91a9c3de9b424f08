namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// A handler an event calls: an event entry of scene data ("Class.Handler") resolved to a controller's method, or a
/// platform action (an overlay's own button, no controller).
/// </summary>
internal sealed record HandlerBinding(string Label, Controller? Target, Action Invoke);
