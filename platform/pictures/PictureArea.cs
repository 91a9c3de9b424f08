namespace ShadowMatch.Platform.Pictures;

/// <summary>A rectangle in a picture's own pixels, as the picture is shown (its orientation applied).</summary>
public readonly record struct PictureArea(float X, float Y, float Width, float Height);
