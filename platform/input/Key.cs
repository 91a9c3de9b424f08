namespace ShadowMatch.Platform.Input;

/// <summary>The keys the engine listens to.</summary>
public enum Key
{
    Tab,
    Enter,
    Space,
    Escape,
    Left,
    Right,
    Up,
    Down,
    F11,
}
