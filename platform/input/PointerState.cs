using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Input;

/// <summary>The pointer position handlers read; the router moves it (a tap or a key step moves it too).</summary>
public sealed class PointerState : IPointer
{
    public Position Position { get; internal set; }
}
