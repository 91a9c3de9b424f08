namespace ShadowMatch.Platform.Scenes;

/// <summary>How far a scene has come onto the screen. It only moves forward, one stage after another.</summary>
public enum SceneStage
{
    /// <summary>Set up and running, but not on screen yet: the old scene, or its last picture, is what shows.</summary>
    Unseen,

    /// <summary>Its first frame is on screen, every picture drawn (past the middle of its fade-in): its start sound plays.</summary>
    Shown,

    /// <summary>Nothing of the old scene shows any more.</summary>
    InFull,

    /// <summary>Shown in full, and its own motion has since come to rest (its opening celebration has played out).</summary>
    AtRest,
}
