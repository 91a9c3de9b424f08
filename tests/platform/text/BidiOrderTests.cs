using ShadowMatch.Platform.Text;
using Xunit;

namespace ShadowMatch.Tests.Platform.Text;

public sealed class BidiOrderTests
{
    /// <summary>
    /// A line in reading order, the paragraph direction given ("ltr", "rtl") or taken from the text (""), and the
    /// characters as they are seen from left to right, brackets mirrored in right-to-left runs.
    /// </summary>
    [Theory]
    [InlineData("abc", "", "abc")]
    [InlineData("שלום עולם", "", "םלוע םולש")] // Hebrew: the whole line right to left
    [InlineData("בן 5 שנים", "", "םינש 5 ןב")] // a number inside Hebrew
    [InlineData("עמוד 123", "", "123 דומע")] // digits keep their own order
    [InlineData("מחיר 1,234.50 ש״ח", "", "ח״ש 1,234.50 ריחמ")] // separators between digits belong to the number
    [InlineData("הנחה 50%", "", "50% החנה")] // a percent sign goes with its number
    [InlineData("-5 מעלות", "", "תולעמ 5-")] // a minus before the number is a neutral at the line's start
    [InlineData("שלום (עולם)", "", "(םלוע) םולש")] // brackets in a right-to-left run are mirrored
    [InlineData("קובץ (file) נשמר", "", "רמשנ (file) ץבוק")] // a Latin word in brackets: the brackets follow the line
    [InlineData("(1) مرحبا", "", "ابحرم (1)")] // a numbered Arabic line
    [InlineData("العدد 42", "", "42 ددعلا")] // European digits after Arabic letters
    [InlineData("صفحة ٣٤", "", "٣٤ ةحفص")] // Arabic-Indic digits
    [InlineData("Hello שלום world", "", "Hello םולש world")] // Hebrew inside an English line
    [InlineData("Version 2 גרסה 3", "", "Version 2 3 הסרג")] // a number after Hebrew runs with the Hebrew
    [InlineData("abc!", "rtl", "!abc")] // the paragraph's direction given: the full stop goes to the line's end, at the left
    [InlineData("שלום!", "ltr", "םולש!")]
    [InlineData("שלום  ", "", "  םולש")] // trailing spaces stay at the line's end
    [InlineData("שָׁלוֹם", "", "םוֹלשָׁ")] // points stay on their letters
    [InlineData("", "", "")]
    public void ALineIsShownInTheBidirectionalOrder(string text, string direction, string shown)
    {
        TextDirection? given = direction switch { "ltr" => TextDirection.LeftToRight, "rtl" => TextDirection.RightToLeft, _ => null };

        var line = BidiOrder.Resolve(text, given);

        Assert.Equal(shown, line.ToDisplayString());
        Assert.Equal(text.Length, line.Levels.Count);
        Assert.Equal(text.Length, line.Runs.Sum(r => r.Length)); // every character in exactly one run
    }

    [Theory]
    [InlineData(0x05D0, BidiClass.R)] // Hebrew alef
    [InlineData(0xFB2A, BidiClass.R)] // a Hebrew presentation form
    [InlineData(0x0627, BidiClass.AL)] // Arabic alef
    [InlineData(0xFEFB, BidiClass.AL)] // an Arabic ligature form
    [InlineData(0x064E, BidiClass.NSM)] // an Arabic vowel mark
    [InlineData(0x0661, BidiClass.AN)] // Arabic-Indic one
    [InlineData(0x06F1, BidiClass.EN)] // Persian one: a European number, as the database has it
    [InlineData('7', BidiClass.EN)]
    [InlineData('%', BidiClass.ET)]
    [InlineData(0x20AC, BidiClass.ET)] // euro sign
    [InlineData(',', BidiClass.CS)]
    [InlineData('-', BidiClass.ES)]
    [InlineData(' ', BidiClass.WS)]
    [InlineData('\t', BidiClass.S)]
    [InlineData('!', BidiClass.ON)]
    [InlineData(0x00BD, BidiClass.ON)] // one half
    [InlineData(0x0416, BidiClass.L)] // Cyrillic zhe
    [InlineData(0x0915, BidiClass.L)] // Devanagari ka
    [InlineData(0x200F, BidiClass.R)] // right-to-left mark
    [InlineData(0x2067, BidiClass.BN)] // an isolate: left out of the order
    [InlineData(0x1F600, BidiClass.ON)] // an emoji
    public void EachCharacterHasItsBidirectionalType(int codePoint, BidiClass expected) =>
        Assert.Equal(expected, BidiCharacters.ClassOf(codePoint));

    [Theory]
    [InlineData("Hello", TextDirection.LeftToRight)]
    [InlineData("123 שלום", TextDirection.RightToLeft)] // digits and spaces are not strong: the first letter decides
    [InlineData("«مرحبا» Ali", TextDirection.RightToLeft)]
    [InlineData("Привет", TextDirection.LeftToRight)]
    [InlineData("123 !?", TextDirection.LeftToRight)] // no letter at all: left to right
    public void TheParagraphRunsTheWayItsFirstLetterDoes(string text, TextDirection expected)
    {
        Assert.Equal(expected, BidiOrder.Resolve(text).Direction);
        Assert.Equal(expected, WritingDirection.OfText(text));
    }

    [Fact]
    public void TextThatIsNotValidUnicodeIsOrderedWithoutFailing()
    {
        var line = BidiOrder.Resolve("\uD800שלום\uDC00");

        Assert.Equal(6, line.Levels.Count);
        Assert.Equal(TextDirection.RightToLeft, line.Direction);
    }

    [Theory]
    [InlineData("he", TextDirection.RightToLeft)]
    [InlineData("ar_EG.UTF-8", TextDirection.RightToLeft)] // as LANG gives it
    [InlineData("fa-IR", TextDirection.RightToLeft)]
    [InlineData("ur", TextDirection.RightToLeft)]
    [InlineData("az-Arab", TextDirection.RightToLeft)] // the script decides
    [InlineData("ku-Latn", TextDirection.LeftToRight)]
    [InlineData("ru_RU.UTF-8", TextDirection.LeftToRight)]
    [InlineData("de", TextDirection.LeftToRight)]
    [InlineData("C", TextDirection.LeftToRight)]
    [InlineData("", TextDirection.LeftToRight)]
    public void ALanguageIsWrittenInItsDirection(string language, TextDirection expected) =>
        Assert.Equal(expected, WritingDirection.OfLanguage(language));
}
