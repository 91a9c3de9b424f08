using System.Numerics;

namespace ShadowMatch.Platform.Scenes;

/// <summary>The surface every scene is laid out on: 1920 × 1080 canvas units, origin top-left, y down.</summary>
public static class Canvas
{
    public const float Width = 1920f;
    public const float Height = 1080f;

    /// <summary>The bottom-right corner.</summary>
    public static Vector2 Size => new(Width, Height);

    /// <summary>The whole canvas.</summary>
    public static CanvasRect Area => new(0, 0, Width, Height);

    /// <summary>The centre.</summary>
    public static Vector2 Centre => new(Width / 2f, Height / 2f);
}
