/*
 * Loads small .po files written on the spot and checks both the text that `Get`, `Format` and
 * `SceneWords.Text` give and the warnings reported while loading. Trouble has two sizes here: a
 * bad translation costs only its own entry, while a file that does not parse gives up the whole
 * catalogue for English. xUnit makes a new instance of the class for each test case, so the folder
 * and the list of warnings are not shared between cases.
 */
using ShadowMatch.Platform.Words;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Words;

/// <summary>
/// What a catalogue shows: the translation while its English is the program's, else the English, never a key; a
/// translation that would lose a placeholder is left out with a line naming the file and line.
/// </summary>
public sealed class CatalogueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// `Load` receives this list's `Add` as its callback, so each reported warning becomes one
    /// element and `Assert.Single` also proves that nothing else was reported.
    /// </summary>
    private readonly List<string> _warnings = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A phrase pairs the key, matched with msgctxt, with the program's English, matched with
    /// msgid. Both have to agree before a translation is shown.
    /// </summary>
    private static readonly Phrase Cleared = new("corner/cleared", "Progress cleared.");
    private static readonly Phrase Hints = new("help/hints after", "Hints: after {0:0.#} seconds");

    private Catalogue Write(string name, string entries)
    {
        File.WriteAllText(_folder.File(name), "msgid \"\"\nmsgstr \"Language: xx\\n\"\n\n" + entries);
        return Catalogue.Load(_folder.File(name), _warnings.Add);
    }

    [Theory]
    [InlineData("msgctxt \"corner/cleared\"\nmsgid \"Progress cleared.\"\nmsgstr \"Fortschritt gelöscht.\"\n", "Fortschritt gelöscht.")]
    [InlineData("msgctxt \"corner/cleared\"\nmsgid \"Progress cleared.\"\nmsgstr \"\"\n", "Progress cleared.")]                        // not yet translated
    [InlineData("#, fuzzy\nmsgctxt \"corner/cleared\"\nmsgid \"Progress cleared.\"\nmsgstr \"Fortschritt weg.\"\n", "Progress cleared.")] // a guess
    [InlineData("msgctxt \"corner/cleared\"\nmsgid \"Progress was cleared.\"\nmsgstr \"Fortschritt gelöscht.\"\n", "Progress cleared.")] // an older English
    [InlineData("msgctxt \"corner/other\"\nmsgid \"Other\"\nmsgstr \"Anderes\"\n", "Progress cleared.")]                                // not in the file
    public void ATextShowsItsTranslationOnlyWhileItIsOneOfTheProgramsEnglishOtherwiseTheEnglish(string entries, string shown)
    {
        var catalogue = Write("de.po", entries);

        Assert.Equal(shown, catalogue.Get(Cleared));
        // Untranslated, fuzzy, outdated and missing entries are the normal state of a translation
        // in progress, so falling back to English must stay silent.
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// One row for each way to break a format: a placeholder lost, one added for which the caller
    /// passes no argument, and a brace that is never closed.
    /// </summary>
    [Theory]
    [InlineData("Hinweise: nach Sekunden", "leaves out {0:0.#}")]
    [InlineData("Hinweise: nach {0:0.#} {1} Sekunden", "has {1}, which the English text does not")]
    [InlineData("Hinweise: nach {0 Sekunden", "braces")]
    public void ATranslationThatLosesOrAddsAPlaceholderIsNotShownAndTheFileAndLineAreNamed(string translation, string says)
    {
        var catalogue = Write("de.po", $"\nmsgctxt \"help/hints after\"\nmsgid \"Hints: after {{0:0.#}} seconds\"\nmsgstr \"{translation}\"\n");

        Assert.Equal("Hints: after 12 seconds", catalogue.Format(Hints, 12));
        var warning = Assert.Single(_warnings);
        Assert.Contains("de.po:5: the translation of \"help/hints after\" is not shown: ", warning);
        Assert.Contains(says, warning);
    }

    [Fact]
    public void PlaceholdersMayMoveAndNumbersTakeTheLanguagesDecimalSeparator()
    {
        var catalogue = Write("tr.po", """
            msgctxt "number/decimal separator"
            msgid "."
            msgstr ","

            msgctxt "dwell/on"
            msgid "Rest {0:0.0#} s within {1:0}."
            msgstr "{1:0} içinde {0:0.0#} sn bekleyin."
            """);

        // Arguments are found by index, not by position: `{1:0}` comes first and takes 40.
        // `{0:0.0#}` turns 1.25 into "1.25", and the separator entry then makes it "1,25".
        Assert.Equal("40 içinde 1,25 sn bekleyin.", catalogue.Format(new Phrase("dwell/on", "Rest {0:0.0#} s within {1:0}."), 1.25, 40f));
        // a scene's number has no key of its own: it only takes the separator
        Assert.Equal("1,5", SceneWords.Text(catalogue, "SwitchPlay", "First 1.5", "1.5"));
        // With a letter in front this is not a plain number, so its point stays.
        Assert.Equal("v1.5", SceneWords.Text(catalogue, "SwitchPlay", "Version", "v1.5"));
    }

    [Fact]
    public void AFileThatCannotBeReadIsOneLineAndEnglish()
    {
        File.WriteAllText(_folder.File("de.po"), "msgctxt \"a\"\nmsgid \"A\"\nmsgtxt \"B\"\n");

        var catalogue = Catalogue.Load(_folder.File("de.po"), _warnings.Add);

        // The shared English instance itself is expected, not an empty catalogue that merely
        // behaves like it.
        Assert.Same(Catalogue.English, catalogue);
        Assert.Equal("language: de.po:3: \"msgtxt\" is not a word of a catalogue (msgctxt, msgid, msgstr); the texts are shown in English", Assert.Single(_warnings));
        Assert.Equal("Progress cleared.", catalogue.Get(Cleared));
    }

    [Theory]
    [InlineData("עברית", true)]
    [InlineData("العربية", true)]
    [InlineData("Deutsch", false)]
    [InlineData("Русский", false)]
    public void ALanguageIsWrittenRightToLeftWhenItsOwnNameIs(string name, bool rightToLeft)
    {
        // The file name and the header say xx in every row, so the direction can only come from
        // the letters of the translated name.
        var catalogue = Write("xx.po", $"msgctxt \"language/name\"\nmsgid \"English\"\nmsgstr \"{name}\"\n");

        Assert.Equal(name, catalogue.Name);
        Assert.Equal(rightToLeft, catalogue.RightToLeft);
    }
}
