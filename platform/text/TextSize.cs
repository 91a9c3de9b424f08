namespace ShadowMatch.Platform.Text;

/// <summary>The box a line of text takes: its advance width and its line height, in the units of the font size given.</summary>
public readonly record struct TextSize(float Width, float Height);
