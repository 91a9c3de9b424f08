using ShadowMatch.Game.Levels;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Tests.Game.Levels;

/// <summary>A controller of the tests' own that hands its scene's round a plan when the scene is created, before set-up.</summary>
public sealed class RoundMaker : Controller
{
    /// <summary>The plan the next scene made gets (one test sets it).</summary>
    public static RoundPlan? Next { get; set; }

    public override void OnCreate() => Owner.Scene.FindController<PictureRound>()!.Play(Next!);
}
