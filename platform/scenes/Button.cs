
namespace ShadowMatch.Platform.Scenes;

/// <summary>The clickable part of a scene object. A click calls the object's click handlers while it is active and interactable.</summary>
public sealed class Button
{
    private bool _interactable;

    internal Button(SceneObject owner, bool interactable, double holdSeconds, bool gated = false)
    {
        Owner = owner;
        _interactable = interactable;
        HoldSeconds = holdSeconds;
        Gated = gated;
    }

    public SceneObject Owner { get; }

    /// <summary>Seconds the press must last before the click happens; 0 for an ordinary button.</summary>
    public double HoldSeconds { get; }

    /// <summary>
    /// A way out of the child's world: once its hold is done, the grown-up gate asks its numerals, and only a
    /// grown-up who answers them reaches the handlers. Its hold shows no filling ring.
    /// </summary>
    public bool Gated { get; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            Owner.MarkDirty();
        }
    }

    /// <summary>Shown pressed: it is the button held down (by the pointer or a key), the press is over it, and it can click.</summary>
    public bool Pressed => Owner.Scene.Interaction is { } ui && ui.ShowsPressed(this);

    /// <summary>Whether a click would reach the handlers now.</summary>
    public bool CanClick => _interactable && Owner.ActiveInScene;
}
