namespace ShadowMatch.Platform.Scenes;

/// <summary>Scene data that cannot be used; the message names the file and the entry.</summary>
public sealed class SceneDataException(string message, Exception? inner = null) : Exception(message, inner);
