namespace ShadowMatch.Platform.Text;

/// <summary>
/// How big a line of text is drawn, by the same shaping the windows draw it with: at font size s the drawn line is
/// s × the size at font size 1 (glyphs are placed unhinted, so size scales exactly). Sizes are in the units of the
/// font size given: canvas units for a scene object's <c>fontSize</c>.
/// </summary>
public static class TextMeasure
{
    /// <summary>The box of <paramref name="text"/> at <paramref name="size"/>, in the game's fonts.</summary>
    public static TextSize Measure(string text, float size, TextDirection? direction = null)
    {
        var (width, height) = TextFonts.DefaultUnitSize(text ?? "", direction);
        return new TextSize(width * size, height * size);
    }

    /// <summary>The box of <paramref name="text"/> at <paramref name="size"/> in <paramref name="fonts"/>.</summary>
    public static TextSize Measure(string text, float size, TextFonts fonts, TextDirection? direction = null)
    {
        var shaped = fonts.Shape(text ?? "", direction);
        return new TextSize(shaped.Width * size, shaped.Height * size);
    }

    /// <summary>Whether <paramref name="text"/> at <paramref name="size"/> fits in <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static bool Fits(string text, float width, float height, float size, TextDirection? direction = null) =>
        Fits(Measure(text, size, direction), width, height);

    public static bool Fits(string text, float width, float height, float size, TextFonts fonts, TextDirection? direction = null) =>
        Fits(Measure(text, size, fonts, direction), width, height);

    private static bool Fits(TextSize box, float width, float height) => box.Width <= width && box.Height <= height;

    /// <summary>The largest size up to <paramref name="size"/> at which <paramref name="text"/> fits in <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static float FittingSize(string text, float width, float height, float size, TextDirection? direction = null) =>
        FittingSize(Measure(text, 1f, direction), width, height, size);

    public static float FittingSize(string text, float width, float height, float size, TextFonts fonts, TextDirection? direction = null) =>
        FittingSize(Measure(text, 1f, fonts, direction), width, height, size);

    private static float FittingSize(TextSize unit, float width, float height, float size)
    {
        float fit = size;
        if (unit.Width > 0)
        {
            fit = MathF.Min(fit, width / unit.Width);
        }
        if (unit.Height > 0)
        {
            fit = MathF.Min(fit, height / unit.Height);
        }
        return MathF.Max(0f, fit);
    }

    /// <summary>
    /// <paramref name="text"/> with its spaces turned into line breaks where a line would grow wider than
    /// <paramref name="width"/> at <paramref name="size"/> (lines it already breaks stay broken). A word wider than
    /// the width on its own keeps a line of its own, and still overflows: <see cref="Fits(string, float, float, float, TextDirection?)"/> says so.
    /// </summary>
    public static string Wrap(string text, float width, float size, TextDirection? direction = null) =>
        Wrap(text, width, size, TextFonts.Default, direction);

    public static string Wrap(string text, float width, float size, TextFonts fonts, TextDirection? direction = null)
    {
        var wrapped = new List<string>();
        foreach (string given in (text ?? "").Split('\n'))
        {
            string line = "";
            foreach (string word in given.Split(' '))
            {
                string longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(longer, size, fonts, direction).Width > width)
                {
                    wrapped.Add(line);
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }
            wrapped.Add(line);
        }
        return string.Join('\n', wrapped);
    }

    /// <summary>How many characters of <paramref name="text"/> no font of the game has (drawn as an empty box).</summary>
    public static int MissingCharacters(string text, TextFonts? fonts = null) => (fonts ?? TextFonts.Default).Shape(text ?? "", null).MissingGlyphs;
}
