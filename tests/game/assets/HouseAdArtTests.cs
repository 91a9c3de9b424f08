using System.Text.Json;
using System.Xml.Linq;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Platform.Ads;
using Xunit;

namespace ShadowMatch.Tests.Game.Assets;

/// <summary>The house network's pictures read as ads: every one shows its "AD" badge, on top of everything else.</summary>
public sealed class HouseAdArtTests
{
    private const string BadgeId = "ad-badge";

    /// <summary>Smallest share of the picture the badge must cover to be plainly seen.</summary>
    private const double MinBadgeShare = 0.015;

    public static TheoryData<string> Pictures()
    {
        using var list = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AdTestSetup.HouseCards, "cards.json")));
        return [.. list.RootElement.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("picture").GetString()!)];
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryHousePictureShowsItsAdBadgeOnTop(string picture)
    {
        var svg = XDocument.Load(Path.Combine(AdTestSetup.HouseCards, picture));
        var root = svg.Root!;
        var badge = root.Elements().SingleOrDefault(e => (string?)e.Attribute("id") == BadgeId);
        Assert.True(badge is not null, $"{picture} has no top-level element with id=\"{BadgeId}\"");
        Assert.Same(badge, root.Elements().Last());

        // the badge is visible: without it, a good part of the picture looks different
        var viewBox = ((string)root.Attribute("viewBox")!).Split(' ').Select(float.Parse).ToArray();
        int width = (int)(viewBox[2] / 4), height = (int)(viewBox[3] / 4);
        var with = SvgRasterizer.RasterizeText(svg.ToString(), width, height, sourceName: picture);
        badge.Remove();
        var without = SvgRasterizer.RasterizeText(svg.ToString(), width, height, sourceName: picture);
        int changed = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (with[x, y] != without[x, y])
                {
                    changed++;
                }
            }
        }
        double share = changed / (double)(width * height);
        Assert.True(share >= MinBadgeShare, $"{picture}: the badge changes {share:P1} of the picture, less than {MinBadgeShare:P1}");
    }
}
