using ShadowMatch.Platform.Runtime;

namespace ShadowMatch.Game;

/// <summary>Platform packages the game's controllers use, registered with every engine (the window and the tests alike).</summary>
public static class GamePackages
{
    public static void Register(GameEngine engine)
    {
        _ = engine;
    }
}
