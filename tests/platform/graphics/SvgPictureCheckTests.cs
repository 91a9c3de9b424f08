/*
 * Runs SvgPictureCheck.Problem on the raw bytes of each SVG under game/assets, subfolders
 * included, one test case a file; null means no problem was found.
 */
using ShadowMatch.Platform.Graphics;
using Xunit;

namespace ShadowMatch.Tests.Platform.Graphics;

/// <summary>The check ad pictures must pass fits real pictures: every picture the game ships passes it.</summary>
public sealed class SvgPictureCheckTests
{
    public static TheoryData<string> GamePictures()
    {
        string assets = RepoRoot.Combine("game", "assets");
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so an ordinal sort keeps the cases in the same
        // sequence on each machine.
        foreach (var file in Directory.GetFiles(assets, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(assets, file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GamePictures))]
    public void EveryPictureOfTheGamePassesTheCheckForAdPictures(string relative)
    {
        var svg = File.ReadAllBytes(RepoRoot.Combine("game", "assets", relative));

        Assert.Null(SvgPictureCheck.Problem(svg));
    }
}
