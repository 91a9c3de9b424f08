/*
 * Checks the Linux packaging files in the repository from three sides: the external validators
 * judge their form, the XML is read directly for facts about this game, and their translated texts
 * are compared with the shipped catalogues. The validator tests run a tool found by
 * `VirtualDisplay.Which` and skip where it is missing. The other tests need no outside tool.
 */
using System.Xml.Linq;
using ShadowMatch.Tests.Harness;
using ShadowMatch.Tests.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>The Linux desktop entry and AppStream metainfo, checked by the desktop's own validators.</summary>
public sealed class DesktopMetadataTests
{
    private static readonly string s_desktop = RepoRoot.Combine("packaging", "linux", "org.shadowmatch.game.desktop");
    private static readonly string s_metainfo = RepoRoot.Combine("packaging", "linux", "org.shadowmatch.game.metainfo.xml");

    [Fact]
    public void TheDesktopEntryPassesDesktopFileValidate()
    {
        var tool = VirtualDisplay.Which("desktop-file-validate") ?? Skip("desktop-file-validate (Debian: desktop-file-utils)");

        var (status, output) = ShellRun.Run(tool, [s_desktop]);

        Assert.True(status == 0, output);
        Assert.DoesNotContain("error:", output);
        Assert.Contains("Categories=Education;Game;KidsGame;", File.ReadAllLines(s_desktop));
    }

    [Fact]
    public void TheMetainfoPassesAppstreamcliValidate()
    {
        var tool = VirtualDisplay.Which("appstreamcli") ?? Skip("appstreamcli (Debian: appstream)");

        // `--no-net` keeps the validator from fetching the addresses in the file, so the result
        // does not depend on a connection. The screenshots are checked against the repository in
        // the next test instead.
        var (status, output) = ShellRun.Run(tool, ["validate", "--no-net", s_metainfo]);

        Assert.True(status == 0, output);
    }

    [Fact]
    public void TheMetainfoNamesTheDesktopEntryItsSummaryIsShortAndEveryScreenshotIsOneOfTheGame()
    {
        var component = XDocument.Load(s_metainfo).Root!;

        // The launchable is the desktop entry's file name with its extension, so renaming one file
        // means editing the other.
        Assert.Equal(Path.GetFileName(s_desktop), component.Element("launchable")!.Value);
        var images = component.Descendants("image").Select(i => new Uri(i.Value)).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            Assert.Equal("https", image.Scheme);
            // Nothing is downloaded: only the last part of the address is looked up, so an image
            // ending in `/home.png` needs `docs/screenshots/home.png`.
            Assert.True(File.Exists(RepoRoot.Combine("docs", "screenshots", Path.GetFileName(image.LocalPath))), $"{image} is in docs/screenshots");
        }
        // software centres show the summary under the name in one short line: at most 35 characters by their guideline
        var summary = component.Element("summary")!.Value;
        Assert.True(summary.Length <= 35, $"the summary \"{summary}\" is {summary.Length} characters long");
        // `Single` also fails when the attribute is missing or given twice. The cast to `string?`
        // gives null for an element without an id instead of throwing.
        var ads = component.Descendants("content_attribute").Single(a => (string?)a.Attribute("id") == "money-advertising");
        Assert.NotEqual("none", ads.Value); // the home and win screens show full-screen advertisement cards
    }

    [Theory]
    [MemberData(nameof(Game.Words.ShippedLanguages.Translated), MemberType = typeof(Game.Words.ShippedLanguages))]
    public void TheDesktopEntryAndTheMetainfoSayWhatTheCatalogueSaysInEveryLanguage(string tag)
    {
        var catalogue = Game.Words.ShippedLanguages.Get(tag);
        var english = PackagingTexts.Of(null);
        var translated = PackagingTexts.Of(tag);

        // Sorted, since the order of the keys does not matter. Equal key sets also ensure that the
        // lookups by `e.Key` below find a text.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), translated.Keys.Order(StringComparer.Ordinal));
        Assert.All(english, e => Assert.Equal(catalogue.Get(e.Key, e.Value), translated[e.Key]));
        // A text identical to the English counts as untranslated, so a language whose proper
        // wording happens to be the same would fail here.
        Assert.All(english, e => Assert.NotEqual(e.Value, translated[e.Key]));
        // The game's name is not translated, but each language still needs its own `Name[...]`
        // line.
        Assert.Contains($"Name[{tag}]=Shadow Match", File.ReadAllLines(PackagingTexts.Desktop));
    }

    /// <summary>
    /// Returns a string only so that it can stand to the right of `??`. `Assert.Skip` throws, so
    /// the empty string never reaches `ShellRun.Run` as a program name.
    /// </summary>
    private static string Skip(string what)
    {
        Assert.Skip($"{what} is not installed");
        return "";
    }
}
