using System.Xml.Linq;
using ShadowMatch.Tests.Platform.Graphics;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// The grown-ups' texts of the Linux desktop entry and the AppStream metainfo, by the key their translations have in
/// the catalogues, in English or in one language (<c>Comment[de]=</c>, <c>xml:lang="de"</c>).
/// </summary>
internal static class PackagingTexts
{
    public static readonly string Desktop = RepoRoot.Combine("packaging", "linux", "org.shadowmatch.game.desktop");
    public static readonly string Metainfo = RepoRoot.Combine("packaging", "linux", "org.shadowmatch.game.metainfo.xml");

    private static readonly (string Field, string Key)[] s_desktop =
        [("GenericName", "desktop/generic name"), ("Comment", "desktop/comment"), ("Keywords", "desktop/keywords")];

    private static readonly XNamespace Xml = XNamespace.Xml;

    /// <summary>Key → text in <paramref name="language"/> (null: the English), as the two files hold them; a text missing in that language is left out.</summary>
    public static Dictionary<string, string> Of(string? language)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(Desktop);
        foreach (var (field, key) in s_desktop)
        {
            string start = language is null ? field + "=" : $"{field}[{language}]=";
            if (lines.FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) is { } line)
            {
                texts[key] = line[start.Length..];
            }
        }
        var component = XDocument.Load(Metainfo).Root!;
        bool InLanguage(XElement e) => (string?)e.Attribute(Xml + "lang") == language;
        void Add(string key, XElement? e)
        {
            if (e is not null)
            {
                texts[key] = string.Join(' ', e.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            }
        }
        Add("metainfo/summary", component.Elements("summary").FirstOrDefault(InLanguage));
        var description = component.Element("description")!;
        var paragraphs = description.Elements("p").Where(InLanguage).ToList();
        Add("metainfo/about", paragraphs.ElementAtOrDefault(0));
        Add("metainfo/ads", paragraphs.ElementAtOrDefault(1));
        var features = description.Element("ul")!.Elements("li").Where(InLanguage).ToList();
        for (int i = 0; i < features.Count; i++)
        {
            Add($"metainfo/feature {i + 1}", features[i]);
        }
        var screenshots = component.Element("screenshots")!.Elements("screenshot").ToList();
        for (int i = 0; i < screenshots.Count; i++)
        {
            Add($"metainfo/screenshot {i + 1}", screenshots[i].Elements("caption").FirstOrDefault(InLanguage));
        }
        return texts;
    }
}
