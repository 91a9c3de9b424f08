using System.Xml.Linq;
using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

/// <summary>Every picture the game ships must draw, and must draw the same on a machine without fonts.</summary>
public sealed class ArtFilesTests
{
    public static TheoryData<string> ArtFiles()
    {
        string art = RepoRoot.Combine("game", "assets", "art");
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(art, file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void RasterisesToAVisiblePictureWithoutTextOrOutsideFiles(string relative)
    {
        string path = RepoRoot.Combine("game", "assets", "art", relative);
        var svg = XDocument.Load(path).Root!;

        // the shipped Skia build has no font lookup, and pictures must not reach outside themselves
        Assert.DoesNotContain(svg.DescendantsAndSelf(), e => e.Name.LocalName is "text" or "image" or "script" or "foreignObject");
        var image = SvgRasterizer.Rasterize(path, 96, 96);
        int covered = 0;
        for (int i = 3; i < image.Pixels.Length; i += 4)
        {
            covered += image.Pixels[i] > 128 ? 1 : 0;
        }

        Assert.True(covered > 96 * 96 / 20, $"{relative} covers only {covered} of {96 * 96} pixels");
    }
}
