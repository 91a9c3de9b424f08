using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>
/// What the <see cref="Interaction"/> tells as it happens, for feedback the player hears: the engine wires it to the
/// scene's own sounds. A miss tells nothing.
/// </summary>
public interface IInteractionCues
{
    /// <summary>A figure was lifted: picked up to drag, lifted by a tap or by a key.</summary>
    void PickedUp(SceneObject figure);

    /// <summary>A button is clicked (active and interactable); told just before its handlers run.</summary>
    void Clicked(Button button);
}
