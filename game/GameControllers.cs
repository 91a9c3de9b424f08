using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Game;

/// <summary>The controller classes scene data may name, as a table written when the game is compiled.</summary>
public static partial class GameControllers
{
    /// <summary>Every controller class of the game and of the platform.</summary>
    [ControllerTable]
    public static partial ControllerRegistry CreateRegistry();
}
