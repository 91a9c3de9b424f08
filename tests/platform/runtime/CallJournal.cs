using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Tests.Platform.Runtime;

/// <summary>A controller that writes each call it gets to the game's log, and handlers to switch scenes, quit and take a figure's release.</summary>
public sealed class CallJournal : Controller
{
    public override void OnCreate() => Note("create");
    public override void OnSetUp() => Note("set-up");
    public override void OnFrame() => Note("frame");
    public override void OnSceneEnd() => Note("end");

    public void Next() => Context.Scenes.LoadScene(Owner.Scene.Position + 1);

    public void Quit() => Context.Game.Quit();

    /// <summary>A figure's release handler that only notes the call.</summary>
    public void Dropped() => Note("dropped");

    private void Note(string call) => Context.Log.Write($"{call} {Owner.Scene.Name}");
}
