using System.Numerics;

namespace ShadowMatch.Platform.Input;

/// <summary>One finger on the screen this frame: the device's id for it and where it is (canvas units).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
