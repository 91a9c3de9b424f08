namespace ShadowMatch.Platform.Scenes;

/// <summary>One row of the scene list, with its compiled scene file.</summary>
public sealed record SceneEntry(int Position, string Name, string File, ScenePlan Plan)
{
    /// <summary>The scene file as written.</summary>
    public SceneFileData Data => Plan.Data;
}
