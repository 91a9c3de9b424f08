using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Text;

namespace ShadowMatch.Bench;

/// <summary>
/// What a line of text costs: measuring it once it is shaped (what layout code calls), shaping it the first time
/// (a new status line), and drawing it into pixels (a worker's job while a scene starts, or the frame's for a line
/// that changed), for a Latin, a Hebrew and an Arabic line of a grown-ups' screen.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private TextFonts _fonts = null!;
    private int _fresh;

    [Params("Hold for 2 seconds. Clearing can be undone.", "החזיקו 2 שניות. אפשר לבטל את הניקוי.", "اضغط مطولاً لمدة ثانيتين. يمكن التراجع عن المسح.")]
    public string Line { get; set; } = "";

    [GlobalSetup]
    public void SetUp()
    {
        _fonts = TextFonts.Default;
        _ = TextMeasure.Measure(Line, 40f, _fonts);
    }

    [Benchmark]
    public TextSize MeasureShaped() => TextMeasure.Measure(Line, 40f, _fonts);

    /// <summary>A line not shaped before: the text differs each call by a number at its end.</summary>
    [Benchmark]
    public TextSize ShapeNew() => TextMeasure.Measure(Line + (++_fresh).ToString(System.Globalization.CultureInfo.InvariantCulture), 40f, _fonts);

    [Benchmark]
    public int DrawAt40Pixels() => TextRaster.Draw(_fonts, Line, 40f, null)!.Width;
}
