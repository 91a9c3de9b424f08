using ShadowMatch.Platform.Audio;
using ShadowMatch.Platform.Input;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Runtime;

/// <summary>
/// Plays the sounds a scene's data gives the scene itself: its start clip once it is on screen, its pick-up sound when
/// one of its figures is lifted, its click sound when one of its buttons is clicked. Openings play on one player and
/// touches on another, so a quick new touch cuts only the last touch, never the celebration of a scene that just opened.
/// </summary>
internal sealed class SceneSoundPlayer(IAudioOutput audio, EngineDiagnostics diagnostics) : IInteractionCues
{
    private readonly AudioPlayer _opening = new(audio);
    private readonly AudioPlayer _touch = new(audio);

    /// <summary>The scene's first frame is on screen: its start clip, if it has one, plays (and the trace says so).</summary>
    public void Shown(Scene scene)
    {
        if (Play(_opening, scene.Sounds.Start))
        {
            diagnostics.Trace($"scene-sound {scene.Position} {scene.Name} {scene.Sounds.Start!.Name}");
        }
    }

    public void PickedUp(SceneObject figure) => Play(_touch, figure.Scene.Sounds.PickUp);

    public void Clicked(Button button) => Play(_touch, button.Owner.Scene.Sounds.Click);

    private static bool Play(AudioPlayer player, SoundClip? clip)
    {
        if (clip is null)
        {
            return false;
        }
        player.Clip = clip;
        player.Play();
        return true;
    }
}
