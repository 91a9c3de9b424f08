using ShadowMatch.Platform.Words;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Words;

/// <summary>The language asked for by the system's settings, and the catalogue that answers it.</summary>
public sealed class SystemLanguageTests
{
    private static Func<string, string?> Environment(string settings) =>
        name => settings.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('=', 2)).FirstOrDefault(p => p[0] == name)?[1];

    [Theory]
    [InlineData("LANG=de_DE.UTF-8", "de-DE")]
    [InlineData("LANG=de_DE.UTF-8 LC_MESSAGES=fr_FR.UTF-8", "fr-FR")]
    [InlineData("LANG=de_DE.UTF-8 LC_MESSAGES=fr_FR LC_ALL=tr_TR.UTF-8", "tr-TR")]
    [InlineData("LANG=de_DE.UTF-8 LANGUAGE=sv:nb", "sv nb de-DE")]
    [InlineData("LANG=C.UTF-8 LANGUAGE=sv", "")]                 // the C locale asks for the program's own words, as gettext does
    [InlineData("LANG=POSIX", "")]
    [InlineData("LANG=sr_RS@latin", "sr-RS")]
    [InlineData("LANGUAGE=he", "he")]
    [InlineData("", "")]
    public void OnLinuxTheVariablesCountInGettextsOrder(string settings, string wanted)
    {
        Assert.Equal(wanted.Split(' ', StringSplitOptions.RemoveEmptyEntries), SystemLanguage.Wanted(Environment(settings), system: null));
    }

    [Theory]
    [InlineData("", "pt-BR en-US", "pt-BR en-US")]
    [InlineData("LANG=C", "pl-PL", "pl-PL")]                       // a terminal's LANG says nothing of the user's display language
    [InlineData("LC_ALL=it_IT.UTF-8", "pl-PL", "it-IT pl-PL")]
    public void OnWindowsAndMacTheSystemsDisplayLanguagesCountAfterAnExplicitChoice(string settings, string system, string wanted)
    {
        Assert.Equal(wanted.Split(' '), SystemLanguage.Wanted(Environment(settings), () => system.Split(' ')));
    }

    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("pt-BR", "pt_BR")]           // a catalogue of its own for the country, where there is one
    [InlineData("pt-PT", "pt")]
    [InlineData("nb fr-CA", "fr")]           // the first language that has a catalogue
    [InlineData("en-GB de", "en")]           // English before German: the program's own words
    [InlineData("ja", "en")]
    public void TheFirstLanguageWantedThatHasACatalogueIsChosen(string wanted, string chosen)
    {
        using var folder = new TempFolder();
        foreach (string tag in new[] { "de", "fr", "pt", "pt_BR" })
        {
            File.WriteAllText(folder.File(tag + ".po"), $"msgctxt \"language/name\"\nmsgid \"English\"\nmsgstr \"{tag}\"\n");
        }

        var catalogue = new CatalogueFolder(folder.Path).Choose(wanted.Split(' '));

        Assert.Equal(chosen.Replace('_', '-'), catalogue.Language);
    }
}
