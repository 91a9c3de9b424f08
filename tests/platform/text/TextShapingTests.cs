using ShadowMatch.Game;
using ShadowMatch.Platform.Backends;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Platform.Scenes;
using ShadowMatch.Platform.Text;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Text;

/// <summary>Lines shaped and drawn from the fonts the game ships, read from the built game's assets.</summary>
public sealed class TextShapingTests
{
    private const float Size = 40f;

    private static readonly string FontFolder = Path.Combine(GameLauncher.GameRoot, SceneCatalog.AssetsFolderName, TextFonts.FolderName);

    private static TextFonts Only(string file) => TextFonts.FromFiles([Path.Combine(FontFolder, file)]);

    [Fact]
    public void TheGameDrawsFromTheFontsItShipsInTheOrderItsListGives()
    {
        var fonts = TextFonts.Default;

        Assert.False(fonts.FromDesktop);
        Assert.Equal(["DejaVuSans-Bold.ttf", "NotoSansDevanagari-Bold.ttf"], fonts.Files.Select(Path.GetFileName));
        foreach (string file in fonts.Files)
        {
            Assert.True(File.Exists(Path.ChangeExtension(file, ".LICENSE.txt")), $"{file} ships without its licence");
        }
    }

    [Fact]
    public void WithoutItsOwnFontsTheGameFallsBackToTheDesktops()
    {
        using var empty = new TempFolder();
        File.WriteAllText(empty.File(TextFonts.ListFileName), """{ "fonts": ["Missing.ttf", "../escape.ttf"] }""");
        File.WriteAllText(empty.File("Missing.ttf"), "not a font");

        var fonts = TextFonts.FromFolder(empty.Path);

        Assert.True(fonts.FromDesktop);
        Assert.All(fonts.Files, f => Assert.DoesNotContain(empty.Path, f));
        Assert.Equal(0f, TextMeasure.Measure("", Size, fonts).Width); // and nothing fails, whatever is there
    }

    [Theory]
    [InlineData("Einstellungen für Eltern")]
    [InlineData("Настройки для родителей")]
    [InlineData("Ρυθμίσεις για γονείς")]
    [InlineData("הגדרות להורים")]
    [InlineData("إعدادات الوالدين")]
    [InlineData("माता-पिता के लिए")] // from the second font of the chain
    [InlineData("Ayarlar: ağ, ışık, şçöü")]
    public void EveryScriptOfTheChainIsDrawnWithoutEmptyBoxes(string line) =>
        Assert.Equal(0, TextMeasure.MissingCharacters(line));

    [Fact]
    public void ACharacterTheFirstFontLacksIsDrawnFromTheNextNotAsABox()
    {
        const string word = "नमस्ते";
        Assert.True(TextMeasure.MissingCharacters(word, Only("DejaVuSans-Bold.ttf")) > 0); // the first font alone: boxes

        Assert.Equal(0, TextMeasure.MissingCharacters(word));
        // drawn as the second font draws it (the line's height may differ: the chain's line is as high as its tallest font)
        var fromChain = TextRaster.Draw(TextFonts.Default, word, Size, null)!;
        var fromFallback = TextRaster.Draw(Only("NotoSansDevanagari-Bold.ttf"), word, Size, null)!;
        var boxes = TextRaster.Draw(Only("DejaVuSans-Bold.ttf"), word, Size, null)!;
        Assert.Equal(InkBounds(fromFallback).Width, InkBounds(fromChain).Width);
        Assert.Equal(Ink(fromFallback, 0, fromFallback.Width), Ink(fromChain, 0, fromChain.Width), (double)Ink(fromFallback, 0, fromFallback.Width) * 0.02);
        Assert.NotEqual(InkBounds(boxes).Width, InkBounds(fromChain).Width);
    }

    [Theory]
    [InlineData("Clear progress")]
    [InlineData("Сбросить прогресс")]
    [InlineData("איפוס ההתקדמות")]
    [InlineData("مسح التقدم")]
    [InlineData("Off 12:30 (50%)")]
    [InlineData("Hindi: हिन्दी")]
    [InlineData("Two lines\nשתי שורות")] // lines broken by the text itself: as wide as the widest
    public void ALineIsDrawnAsWideAndAsHighAsItMeasures(string line)
    {
        var box = TextMeasure.Measure(line, Size);
        var image = TextRaster.Draw(TextFonts.Default, line, Size, null)!;
        var ink = InkBounds(image);
        int margin = TextRaster.Margin(Size);

        Assert.Equal((int)MathF.Ceiling(box.Width) + (2 * margin), image.Width);
        Assert.Equal((int)MathF.Ceiling(box.Height) + (2 * margin), image.Height);
        Assert.InRange(ink.Width, box.Width - (0.2f * Size), box.Width + (0.1f * Size)); // side bearings at either end
        Assert.InRange(ink.Left, 0, margin + (0.2f * Size)); // the ink starts where the line does
        Assert.True(ink.Top >= 0 && ink.Bottom <= image.Height);
        var twice = TextMeasure.Measure(line, 2 * Size);
        Assert.Equal(2 * box.Width, twice.Width, 0.01f); // size scales the line exactly
        Assert.True(TextMeasure.Fits(line, box.Width, box.Height, Size));
        Assert.False(TextMeasure.Fits(line, box.Width - 1, box.Height, Size));
        Assert.True(TextMeasure.Fits(line, box.Width / 2, box.Height, TextMeasure.FittingSize(line, box.Width / 2, box.Height, Size)));
    }

    [Theory]
    [InlineData("Hold the button for two seconds to clear the progress of every child. Clearing can be undone.", 600f)]
    [InlineData("החזיקו את הכפתור שתי שניות כדי לנקות את ההתקדמות של כל ילד. אפשר לבטל את הניקוי.", 600f)]
    [InlineData("اضغط على الزر لمدة ثانيتين لمسح تقدم كل طفل. يمكن التراجع عن المسح.", 500f)]
    [InlineData("Удерживайте кнопку две секунды, чтобы стереть успехи всех детей.", 450f)]
    public void ALongLineIsWrappedAtSpacesIntoLinesThatFit(string text, float width)
    {
        string wrapped = TextMeasure.Wrap(text, width, Size);
        var lines = wrapped.Split('\n');

        Assert.True(lines.Length >= 2, wrapped);
        Assert.Equal(text, string.Join(' ', lines)); // only spaces turned into breaks
        Assert.All(lines, l => Assert.True(TextMeasure.Measure(l, Size).Width <= width, $"\"{l}\" is wider than {width}"));
        Assert.All(lines.Zip(lines.Skip(1)), p => // each line as full as it can be: the next word would not fit
            Assert.True(TextMeasure.Measure(p.First + " " + p.Second.Split(' ')[0], Size).Width > width));
        var box = TextMeasure.Measure(wrapped, Size);
        Assert.Equal(lines.Length * TextMeasure.Measure(lines[0], Size).Height, box.Height, 0.01f);
        Assert.True(TextMeasure.Fits(wrapped, width, box.Height, Size));
    }

    /// <summary>A line whose first letters are thin and whose last are heavy: the heavy half is on the side the line ends.</summary>
    [Theory]
    [InlineData("ייייייםםםםםם", "left")] // Hebrew reads from the right: the final mems, last, are at the left
    [InlineData("ــــــــششششش", "left")] // Arabic likewise: the joining strokes first, at the right
    [InlineData("iiiiiiiMMMMMMM", "right")]
    [InlineData("ііііііЖЖЖЖЖЖ", "right")] // Cyrillic reads from the left
    public void ALineRunsInItsScriptsDirection(string line, string heavySide)
    {
        var image = TextRaster.Draw(TextFonts.Default, line, Size, null)!;
        long left = Ink(image, 0, image.Width / 2), right = Ink(image, image.Width / 2, image.Width);

        Assert.Equal(heavySide, left > right ? "left" : "right");
    }

    [Theory]
    [InlineData("שלום (עולם)", "(", ")")] // right to left: the closing bracket, last, is drawn at the left as an opening one
    [InlineData("مرحبا [عالم]", "[", "]")]
    [InlineData("Hello (world)", "(", ")")] // left to right: as written
    public void BracketsFaceWhatTheyEncloseInEitherDirection(string line, string drawnLeftmost, string drawnRightmost)
    {
        var runs = TextFonts.Default.Shape(line, null).Runs;
        ushort GlyphOf(string c) => TextFonts.Default.Shape(c, TextDirection.LeftToRight).Runs[0].Glyphs[0];

        ushort left = GlyphOf(drawnLeftmost), right = GlyphOf(drawnRightmost);
        var brackets = runs.SelectMany(r => r.Glyphs.Zip(r.X)).Where(g => g.First == left || g.First == right).OrderBy(g => g.Second).ToList();
        Assert.Equal(2, brackets.Count);
        Assert.Equal([left, right], brackets.Select(g => g.First));
    }

    [Fact]
    public void ArabicLettersAreJoinedIntoOneStroke()
    {
        // the same letters kept apart by zero-width non-joiners: each in its own form, with gaps between
        var joined = TextRaster.Draw(TextFonts.Default, "بببببب", Size, null)!;
        var apart = TextRaster.Draw(TextFonts.Default, "ب\u200Cب\u200Cب\u200Cب\u200Cب\u200Cب", Size, null)!;

        Assert.Equal(0, GapsInInk(joined));
        Assert.True(GapsInInk(apart) >= 5, $"{GapsInInk(apart)} gaps between letters kept apart");
    }

    [Fact]
    public void TextThatIsNotValidUnicodeIsDrawnWithoutFailing()
    {
        Assert.NotNull(TextRaster.Draw(TextFonts.Default, "a\uD800b\uDC00שלום", Size, null));
        Assert.Null(TextRaster.Draw(TextFonts.Default, "", Size, null));
    }

    private static long Ink(RasterImage image, int fromX, int toX)
    {
        long sum = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = fromX; x < toX; x++)
            {
                sum += image.Pixels[(((y * image.Width) + x) * 4) + 3];
            }
        }
        return sum;
    }

    private static (int Left, int Top, int Width, int Bottom) InkBounds(RasterImage image)
    {
        int left = image.Width, right = -1, top = image.Height, bottom = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (image.Pixels[(((y * image.Width) + x) * 4) + 3] > 32)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        return (left, top, right - left + 1, bottom + 1);
    }

    /// <summary>Columns without ink between the first and the last inked column.</summary>
    private static int GapsInInk(RasterImage image)
    {
        var inked = Enumerable.Range(0, image.Width).Select(x => Ink(image, x, x + 1) > 0).ToArray();
        int first = Array.IndexOf(inked, true), last = Array.LastIndexOf(inked, true);
        int gaps = 0;
        for (int x = first + 1; x <= last; x++)
        {
            gaps += !inked[x] && inked[x - 1] ? 1 : 0;
        }
        return gaps;
    }
}
