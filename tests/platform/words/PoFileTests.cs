/*
 * Feeds catalogue text to `PoFile.Parse`, and once raw bytes on disk to `PoFile.Read`, and checks
 * the entries or the `CatalogueException` that comes back. `Parse` takes the file name only as a
 * label for messages, so most tests need no file. Lines count from 1 and are part of the contract:
 * an entry carries the line of its msgctxt, and a refusal by `Parse` starts with the file and the
 * line it blames.
 */
using ShadowMatch.Platform.Words;
using Xunit;

namespace ShadowMatch.Tests.Platform.Words;

/// <summary>The catalogue reader: what translators' editors write is read; anything else is refused with its file and line.</summary>
public sealed class PoFileTests
{
    private const string Header = """
        # a translator's note
        msgid ""
        msgstr ""
        "Language: de\n"
        "Content-Type: text/plain; charset=UTF-8\n"

        """;

    [Fact]
    public void EntriesAreReadWithTheirKeyEnglishTranslationAndLineAndTheHeaderAsFields()
    {
        var file = PoFile.Parse(Header + """
            #. for the translator
            #: menus/scenes/grown-ups.json
            msgctxt "GrownUps/Back"
            msgid "Back"
            msgstr "Zurück"

            #, fuzzy
            msgctxt "corner/cleared"
            msgid ""
            "Progress "
            "cleared."
            msgstr "Fortschritt \"weg\"\n\tgelöscht\\"
            """, "de.po");

        Assert.Equal("de", file.Header["Language"]);
        Assert.Collection(file.Entries,
            e => Assert.Equal(new PoEntry("GrownUps/Back", "Back", "Zurück", false, 8), e),
            e => Assert.Equal(new PoEntry("corner/cleared", "Progress cleared.", "Fortschritt \"weg\"\n\tgelöscht\\", true, 13), e));
    }

    [Fact]
    public void APluralEntryIsReadWithItsFirstFormAndAnObsoleteOneIsLeftOut()
    {
        var file = PoFile.Parse(Header + """
            msgctxt "rounds"
            msgid "one round"
            msgid_plural "{0} rounds"
            msgstr[0] "eine Runde"
            msgstr[1] "{0} Runden"

            #~ msgctxt "gone"
            #~ msgid "Gone"
            #~ msgstr "Weg"
            """, "de.po");

        // `Assert.Single` proves that the `#~` lines make no entry; `msgstr[0]` becomes the
        // translation.
        var entry = Assert.Single(file.Entries);
        Assert.Equal(("rounds", "one round", "eine Runde"), (entry.Key, entry.English, entry.Translation));
    }

    [Theory]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"x\"\nmsgctxt \"a\"\nmsgid \"A\"\nmsgstr \"y\"\n", 4, "msgctxt \"a\" is given twice (first on line 1)")]
    [InlineData("msgid \"Back\"\nmsgstr \"Zurück\"\n", 1, "has no msgctxt")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\n", 1, "has no msgstr")]
    [InlineData("msgctxt \"a\"\nmsgstr \"x\"\n", 2, "msgstr without msgid")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\nmsgstr \"x\"\n", 2, "double quotes")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"x \"y\"\"\n", 3, "must be written \\\"")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"x\\q\"\n", 3, "\\q is not an escape")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgtxt \"x\"\n", 3, "\"msgtxt\" is not a word of a catalogue")]
    [InlineData("\"stray\"\n", 1, "follows no msgctxt")]
    public void AFileThatIsNoCatalogueIsRefusedNamingTheFileAndTheLine(string text, int line, string says)
    {
        var e = Assert.Throws<CatalogueException>(() => PoFile.Parse(text, "xx.po"));

        Assert.StartsWith($"xx.po:{line}: ", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void AFileThatIsNotUtf8IsRefusedByName()
    {
        using var folder = new Harness.TempFolder();
        string path = folder.File("de.po");
        // The byte 0xFC is ü in Latin-1 but never occurs in UTF-8. The reader has to refuse it
        // rather than put a replacement character into the translation.
        File.WriteAllBytes(path, [.. "msgctxt \"a\"\nmsgid \"A\"\nmsgstr \""u8, 0xFC, .. "\"\n"u8]);

        var e = Assert.Throws<CatalogueException>(() => PoFile.Read(path));

        // No line number here, unlike the errors of `Parse`, and only the file's name rather than
        // its full path.
        Assert.StartsWith("de.po: cannot be read", e.Message);
    }
}
