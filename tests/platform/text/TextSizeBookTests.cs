/*
 * Checks that line sizes written to a JSON file by one `TextSizeBook` are answered by a second one
 * opened on the same file with the same font stamp. The tests share one path: open a book, `Add`,
 * `Flush`, then open a fresh book and ask it with `TryGet`. The fresh instance matters, because
 * the one that took the sizes could answer from memory. Contents that are foreign or do not read
 * must count as an empty book that can be filled again.
 */
using ShadowMatch.Platform.Text;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Text;

/// <summary>The sizes of lines kept on disk between runs, so a later start lays its words out without the fonts.</summary>
public sealed class TextSizeBookTests
{
    /// <summary>
    /// The theory below writes this in place of STAMP, so that in those rows the fonts match and
    /// only the named defect can make the book forget its line.
    /// </summary>
    private const string Stamp = "DejaVuSans-Bold.ttf:709260:638000000000000000";

    [Fact]
    public void ALineShapedInOneRunIsMeasuredInTheNextWithoutShapingAndExactly()
    {
        using var folder = new TempFolder();
        string file = folder.File("text-sizes.json");
        // The three lines take each kind of direction (null, right to left, left to right) and put
        // Hebrew letters and a line break through the file.
        var measured = new[] { ("Shadow Match", (TextDirection?)null), ("שלום 42", TextDirection.RightToLeft), ("Hello\nthere", TextDirection.LeftToRight) }
            .Select(l => (l.Item1, l.Item2, TextMeasure.Measure(l.Item1, 1f, TextFonts.Default, l.Item2)))
            .ToList();
        var book = new TextSizeBook(file, Stamp);
        foreach (var (text, direction, size) in measured)
        {
            book.Add(text, direction, size.Width, size.Height);
        }
        book.Flush();

        var next = new TextSizeBook(file, Stamp);
        foreach (var (text, direction, size) in measured)
        {
            Assert.True(next.TryGet(text, direction, out float width, out float height), text);
            Assert.Equal((size.Width, size.Height), (width, height)); // to the last bit: a fitted size must not move
        }
        Assert.False(next.TryGet("Shadow Match", TextDirection.RightToLeft, out _, out _)); // another paragraph direction is another line
    }

    [Fact]
    public void ALineThatIsNotWholeUnicodeIsNotKeptAndTheRestStillIs()
    {
        using var folder = new TempFolder();
        string file = folder.File("text-sizes.json");
        var book = new TextSizeBook(file, Stamp);

        book.Add("broken \ud83d", null, 3f, 1f);
        book.Add("whole \ud83d\ude00", null, 4f, 1f);
        book.Flush();

        var next = new TextSizeBook(file, Stamp);
        Assert.False(next.TryGet("broken \ud83d", null, out _, out _));
        Assert.True(next.TryGet("whole \ud83d\ude00", null, out float width, out _));
        Assert.Equal(4f, width);
    }

    [Theory]
    [InlineData("other fonts", """{ "fonts": "NotoSans.ttf:1:2", "lines": [["Hi", -1, 1.5, 1.2]] }""")]
    [InlineData("not JSON", "\u0000\u0000 garbage")]
    [InlineData("cut short", """{ "fonts": "STAMP", "lines": [["Hi", -1, 1.5""")]
    [InlineData("a size that is no number", """{ "fonts": "STAMP", "lines": [["Hi", -1, "wide", 1.2]] }""")]
    [InlineData("a negative size", """{ "fonts": "STAMP", "lines": [["Hi", -1, -1.5, 1.2]] }""")]
    [InlineData("a direction that is none", """{ "fonts": "STAMP", "lines": [["Hi", 7, 1.5, 1.2]] }""")]
    [InlineData("a list, not an object", """[["Hi", -1, 1.5, 1.2]]""")]
    [InlineData("absurdly large", "PAD{ \"fonts\": \"STAMP\", \"lines\": [[\"Hi\", -1, 1.5, 1.2]] }")]
    public void ABookThatDoesNotBelongToTheseFontsOrDoesNotReadKnowsNothingAndIsWrittenAnew(string what, string contents)
    {
        using var folder = new TempFolder();
        string file = folder.File("text-sizes.json");
        // PAD becomes 3 MiB of spaces before JSON that is otherwise well formed, so only the
        // length can be the reason to refuse it. Rows with neither word are written as they stand.
        File.WriteAllText(file, contents.Replace("STAMP", Stamp, StringComparison.Ordinal).Replace("PAD", new string(' ', 3 * 1024 * 1024), StringComparison.Ordinal));
        var book = new TextSizeBook(file, Stamp);

        Assert.False(book.TryGet("Hi", null, out _, out _), what);
        book.Add("Hi", null, 2f, 1f);
        book.Flush();
        Assert.True(new TextSizeBook(file, Stamp).TryGet("Hi", null, out float width, out _), what);
        // The rows hold a width of 1.5 where they hold a usable one, so 2 can only come from the
        // new `Flush`.
        Assert.Equal(2f, width);
    }
}
