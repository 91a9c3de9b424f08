/*
 * Tests the repository's Markdown as plain text read from disk, without rendering it or running
 * the commands it shows. Two facts check the README's opening lines and its marked guide section;
 * a theory takes its pages from Pages and pulls the link targets out of each with the Link
 * pattern. The tests share no mutable state, so they can run in any order.
 */
using System.Text.RegularExpressions;
using ShadowMatch.Tests.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Docs;

/// <summary>
/// The README a newcomer meets: it starts with the two commands (CI runs them as written), carries the parents'
/// guide that each release archive takes from it, and every page it and docs/ link to is there.
/// </summary>
public sealed partial class ReadmeTests
{
    private const string GuideStart = "<!-- parents-guide:start -->";
    private const string GuideEnd = "<!-- parents-guide:end -->";

    private static string Readme => File.ReadAllText(RepoRoot.Combine("README.md"));

    [Fact]
    public void TheReadmeStartsWithTheRunAndTestCommands()
    {
        // Blank lines are dropped before counting and a trailing \r is trimmed, so spacing and
        // CRLF endings don't shift the five indices below.
        var lines = Readme.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).Take(5).ToArray();

        Assert.Equal("# Shadow Match", lines[0]);
        Assert.Equal("```bash", lines[1]);
        Assert.StartsWith("dotnet run --project game ", lines[2]);
        Assert.StartsWith("dotnet test tests/ShadowMatch.Tests.csproj ", lines[3]);
        Assert.Equal("```", lines[4]);
    }

    [Fact]
    public void TheParentsGuideIsOneMarkedSectionThatReadsAsPlainText()
    {
        string readme = Readme;
        int start = readme.IndexOf(GuideStart, StringComparison.Ordinal);
        int end = readme.IndexOf(GuideEnd, StringComparison.Ordinal);

        Assert.True(start >= 0 && end > start, "the README marks the parents' guide");
        // First and last position agree only when the marker occurs once; a second copy would make
        // the section's bounds ambiguous.
        Assert.Equal(start, readme.LastIndexOf(GuideStart, StringComparison.Ordinal));
        Assert.Equal(end, readme.LastIndexOf(GuideEnd, StringComparison.Ordinal));
        string guide = readme[(start + GuideStart.Length)..end];
        // headings, paragraphs and lists only: a table or a picture is noise in a text file
        Assert.DoesNotContain("![", guide, StringComparison.Ordinal);
        Assert.DoesNotContain(guide.Split('\n'), l => l.TrimStart().StartsWith('|'));
        // Comment openers are removed first, so comments may stay in the guide while any other
        // "<", such as an HTML tag, fails.
        Assert.DoesNotContain("<", guide.Replace("<!--", "", StringComparison.Ordinal), StringComparison.Ordinal);
        foreach (string topic in new[] { "### Starting the game", "### The grown-ups' corner", "### Where progress is kept", "### Uninstalling" })
        {
            Assert.Contains(topic, guide, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Paths are relative to the repository root, and the ordinal sort keeps the case order
    /// independent of the file system. Subfolders of docs are not searched.
    /// </summary>
    public static TheoryData<string> Pages() =>
        ["README.md", .. Directory.EnumerateFiles(RepoRoot.Combine("docs"), "*.md").Select(p => Path.Combine("docs", Path.GetFileName(p))).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryLinkedPageAndPictureIsThere(string page)
    {
        string text = File.ReadAllText(RepoRoot.Combine(page));
        string folder = Path.GetDirectoryName(RepoRoot.Combine(page))!;

        // Web addresses and same-page anchors are skipped. The rest lose their fragment and
        // resolve against the page's own folder: in docs/a.md, "../README.md#x" checks README.md
        // in the root, not whether the heading x exists.
        var missing = Link().Matches(text)
            .Select(m => m.Groups[1].Value)
            .Where(target => !target.Contains("://", StringComparison.Ordinal) && !target.StartsWith('#'))
            .Select(target => target.Split('#')[0])
            .Where(target => !File.Exists(Path.Combine(folder, target)))
            .ToList();

        Assert.Empty(missing);
    }

    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex Link();
}
