namespace ShadowMatch.Platform.Scenes;

/// <summary>One row of the scene list, with its checked scene file.</summary>
public sealed record SceneEntry(int Position, string Name, string File, SceneFileData Data);
