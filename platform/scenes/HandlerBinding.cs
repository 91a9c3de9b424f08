namespace ShadowMatch.Platform.Scenes;

/// <summary>An event entry of scene data ("Class.Handler") resolved to a controller's method.</summary>
internal sealed record HandlerBinding(string Label, Controller Target, Action Invoke);
