using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>What the input layer shows on screen: the held figure (drawn above everything), the focus ring, a hold gate's progress.</summary>
public sealed class InteractionState
{
    /// <summary>The figure being dragged (or lifted by a tap or a key); drawn last.</summary>
    public SceneObject? Held { get; internal set; }

    /// <summary>
    /// The figure lifted by a tap or a key, waiting with the pointer up for where to go (also <see cref="Held"/>);
    /// drawn with a glow. Null while a figure is being dragged.
    /// </summary>
    public SceneObject? Lifted { get; internal set; }

    /// <summary>The button held down right now.</summary>
    public Button? Pressed { get; internal set; }

    /// <summary>Keyboard focus, shown as a ring.</summary>
    public SceneObject? Focused { get; internal set; }

    /// <summary>0 to 1 while a hold-to-press button is held; drawn as a ring filling around it.</summary>
    public float HoldProgress { get; internal set; }

    /// <summary>The pointer is over something clickable or draggable (the cursor becomes a hand).</summary>
    public bool OverInteractive { get; internal set; }

    internal void Reset()
    {
        Held = null;
        Lifted = null;
        Pressed = null;
        Focused = null;
        HoldProgress = 0;
        OverInteractive = false;
    }
}
