namespace ShadowMatch.Platform.Scenes;

/// <summary>
/// What the scenes show for the child in front of them, set by the game from its stored choices and taken by every
/// scene as it is built (a change shows from the next scene on): whether the objects marked as decoys are there, and
/// high contrast.
/// </summary>
public sealed class SceneLook
{
    /// <summary>
    /// False: the objects a scene file marks as "decoy" (silhouettes that belong to no figure) are hidden from the
    /// start: not drawn, and no place for a figure.
    /// </summary>
    public bool DecoysShown { get; set; } = true;

    /// <summary>
    /// A plain black background with nothing on it but what can be played: the objects a scene file marks as
    /// "decoration" are not drawn, figures are drawn with a bright outline, and silhouettes in one bright colour with
    /// a bright edge (<see cref="Scene.HighContrast"/>).
    /// </summary>
    public bool HighContrast { get; set; }
}
