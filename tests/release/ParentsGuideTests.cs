/*
 * Compares the guides in the unpacked archives with their sources: the English one with the marked
 * parts of README.md, each translation with docs/guide/<language>.md. Both sides are cut into
 * words (runs of letters and digits) and compared in order, so line breaks, punctuation and
 * Markdown signs make no difference, but a missing, added or moved word does. The first line of
 * each guide is a title with the game's version that the sources lack, so it is checked apart and
 * skipped. A further test holds the translations to the README's code spans and heading levels.
 */
using System.Text.RegularExpressions;
using ShadowMatch.Tests.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// "READ ME FIRST.txt", the guide a parent opens in every archive: the README's part for parents (between the lines
/// <c>&lt;!-- parents-guide:start --&gt;</c> and <c>&lt;!-- parents-guide:end --&gt;</c>) as plain text, word for word.
/// </summary>
public sealed partial class ParentsGuideTests
{
    public const string FileName = "READ ME FIRST.txt";

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("linux-arm64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void EveryArchiveHoldsTheParentsGuideWithTheWordsOfTheReadmesPartForParents(string runtime)
    {
        var path = Path.Combine(ReleaseFolders.Unpacked(runtime), FileName);
        Assert.True(File.Exists(path), $"{FileName} in the top folder of {runtime}");
        var text = File.ReadAllText(path); // a byte-order mark, where there is one, is left out

        var lines = text.Split('\n');
        Assert.Equal($"Shadow Match {typeof(ShadowMatch.Game.GameLauncher).Assembly.GetName().Version!.ToString(3)}", lines[0].TrimEnd('\r'));
        Assert.Equal(ReadmeWords(), Words(string.Join('\n', lines.Skip(1))));
        Assert.DoesNotContain("**", text);
        Assert.DoesNotContain("`", text);
        Assert.DoesNotContain("<!--", text);
        if (runtime.StartsWith("win-", StringComparison.Ordinal))
        {
            // The last piece is what follows the final \n and so has no \r of its own; it is left
            // out.
            Assert.All(lines[..^1], l => Assert.EndsWith("\r", l)); // Notepad's line ends
        }
        // what a parent comes to the guide for
        Assert.Matches(@"(?i)\buninstall", text);
        Assert.Matches(@"(?i)grown-ups", text);
        Assert.Matches(@"(?i)\b(2|two) seconds", text);
        Assert.Matches(@"(?i)progress", text);
    }

    public static TheoryData<string, string> RuntimesAndLanguages()
    {
        var rows = new TheoryData<string, string>();
        foreach (string runtime in new[] { "linux-x64", "win-x64", "osx-arm64" })
        {
            // The languages are taken from the game's shipped ones, so a new language is tested
            // here without a change to this list.
            foreach (string language in Game.Words.ShippedLanguages.Folder.Languages)
            {
                rows.Add(runtime, language);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(RuntimesAndLanguages))]
    public void EveryArchiveHoldsTheGuideInEveryLanguageOfTheGameWithTheWordsOfItsTranslation(string runtime, string language)
    {
        string name = $"READ ME FIRST.{language}.txt";
        var path = Path.Combine(ReleaseFolders.Unpacked(runtime), name);
        Assert.True(File.Exists(path), $"{name} in the top folder of {runtime}");
        var lines = File.ReadAllText(path).Split('\n');

        var catalogue = Game.Words.ShippedLanguages.Get(language);
        Assert.Equal($"Shadow Match {typeof(ShadowMatch.Game.GameLauncher).Assembly.GetName().Version!.ToString(3)} — {catalogue.Name}", lines[0].TrimEnd('\r'));
        // Unlike the README, the translation is taken whole: the words of a picture, a comment or
        // a link target in it would be expected in the guide too.
        Assert.Equal(Words(File.ReadAllText(TranslatedGuide(language))), Words(string.Join('\n', lines.Skip(1))));
        Assert.DoesNotContain("`", string.Join('\n', lines));
        if (runtime.StartsWith("win-", StringComparison.Ordinal))
        {
            Assert.All(lines[..^1], l => Assert.EndsWith("\r", l));
        }
    }

    /// <summary>
    /// Each language the game speaks has its guide, and a translation keeps every command, file name and option of the
    /// English guide as it is written there, and its sections.
    /// </summary>
    [Theory]
    [MemberData(nameof(Game.Words.ShippedLanguages.Translated), MemberType = typeof(Game.Words.ShippedLanguages))]
    public void EveryLanguageHasTheGuideWithTheCommandsAndSectionsOfTheEnglishOne(string language)
    {
        string path = TranslatedGuide(language);
        Assert.True(File.Exists(path), $"docs/guide/{language}.md");
        string translated = File.ReadAllText(path);
        string english = string.Join('\n', ReadmeParts());

        // Compared as sorted sets, because a translation may need another word order or may repeat
        // a command: `a`, `b`, `a` in English matches `b`, `a` in the translation.
        Assert.Equal(CodeSpan().Matches(english).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal),
            CodeSpan().Matches(translated).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));
        // The group holds only the # signs, so the levels must agree in number and order (##, ###,
        // ##) while the titles are free to be translated.
        Assert.Equal(Heading().Matches(english).Select(m => m.Groups[1].Value), Heading().Matches(translated).Select(m => m.Groups[1].Value));
    }

    private static string TranslatedGuide(string language) => RepoRoot.Combine("docs", "guide", language + ".md");

    /// <summary>The lines of the README's marked parts.</summary>
    private static List<string> ReadmeParts()
    {
        var marked = new List<string>();
        bool inside = false;
        foreach (var line in File.ReadLines(RepoRoot.Combine("README.md")))
        {
            // A marker counts only when it is the entire line. There may be several marked parts,
            // which are joined in order, and the markers themselves are not kept.
            if (line == "<!-- parents-guide:start -->" || line == "<!-- parents-guide:end -->")
            {
                inside = line.EndsWith("start -->", StringComparison.Ordinal);
            }
            else if (inside)
            {
                marked.Add(line);
            }
        }
        return marked;
    }

    [GeneratedRegex("`[^`]+`")]
    private static partial Regex CodeSpan();

    [GeneratedRegex("(?m)^(#+) ")]
    private static partial Regex Heading();

    /// <summary>The words of the README's marked parts, without what Markdown adds: pictures, code fences, the targets of links within the README.</summary>
    private static List<string> ReadmeWords()
    {
        var marked = new List<string>();
        bool inside = false;
        foreach (var line in File.ReadLines(RepoRoot.Combine("README.md")))
        {
            if (line == "<!-- parents-guide:start -->" || line == "<!-- parents-guide:end -->")
            {
                inside = line.EndsWith("start -->", StringComparison.Ordinal);
            }
            else if (inside && !line.StartsWith("![", StringComparison.Ordinal) && !line.StartsWith("```", StringComparison.Ordinal) && !line.StartsWith("<!--", StringComparison.Ordinal))
            {
                // "[Install](#install)" becomes "Install". A link that leads out of the README
                // keeps its address, whose words are then expected in the guide.
                marked.Add(InnerLink().Replace(line, "$1"));
            }
        }
        // If the markers were renamed or removed, the list would be empty; this stops the test
        // here with a clear cause.
        Assert.NotEmpty(marked);
        return Words(string.Join('\n', marked));
    }

    private static List<string> Words(string text) => [.. Word().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// "**2 seconds**" gives "2" and "seconds", and "shadow-match" gives two words. Upper and lower
    /// case stay distinct.
    /// </summary>
    [GeneratedRegex(@"[\p{L}\p{N}]+")]
    private static partial Regex Word();

    [GeneratedRegex(@"\[([^\]]+)\]\(#[^)]*\)")]
    private static partial Regex InnerLink();
}
