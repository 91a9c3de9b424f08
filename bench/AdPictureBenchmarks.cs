using System.Text;
using BenchmarkDotNet.Attributes;
using ShadowMatch.Platform.Graphics;

namespace ShadowMatch.Bench;

/// <summary>
/// What a served ad picture costs its worker thread (never the frame thread): the strict check of the largest picture
/// the game ships, of a picture at the element limit and of a &lt;use&gt; fan-out it refuses, and the trial drawing
/// at card size of the heaviest filters the check lets through, against the 1 second drawing budget.
/// </summary>
[MemoryDiagnoser]
public class AdPictureBenchmarks
{
    private const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 1600 900">""";

    private byte[] _celebration = null!;
    private byte[] _atTheLimit = null!;
    private byte[] _fanOut = null!;
    private byte[] _heaviestFilters = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _celebration = File.ReadAllBytes(Path.Combine(ShadowMatch.Game.GameLauncher.GameRoot, ShadowMatch.Platform.Scenes.SceneCatalog.AssetsFolderName, "art", "paus", "celebration.svg"));
        _atTheLimit = Encoding.UTF8.GetBytes(Open + string.Concat(Enumerable.Range(0, SvgPictureCheck.MaxElements - 1)
            .Select(i => $"""<rect x="{i % 40 * 40}" y="{i / 40 * 18}" width="30" height="12" fill="#ef476f"/>""")) + "</svg>");
        var fan = new StringBuilder(Open).Append("""<defs><rect id="l0" width="1" height="1"/>""");
        for (int level = 1; level <= 10; level++)
        {
            fan.Append($"""<g id="l{level}">""").Append(string.Concat(Enumerable.Repeat($"""<use xlink:href="#l{level - 1}"/>""", 10))).Append("</g>");
        }
        _fanOut = Encoding.UTF8.GetBytes(fan.Append("""</defs><use xlink:href="#l10"/></svg>""").ToString());
        string steps = string.Concat(Enumerable.Repeat("""<feGaussianBlur stdDeviation="30"/>""", SvgPictureCheck.MaxFilterSteps));
        string uses = string.Concat(Enumerable.Repeat("""<rect width="1600" height="900" fill="#118ab2" filter="url(#f)"/>""", SvgPictureCheck.MaxFilterUses));
        _heaviestFilters = Encoding.UTF8.GetBytes(Open + $"""<filter id="f">{steps}</filter>{uses}</svg>""");
        if (SvgPictureCheck.Problem(_heaviestFilters) is { } problem)
        {
            throw new InvalidOperationException($"the heaviest filters must pass the check: {problem}");
        }
    }

    [Benchmark]
    public string? CheckLargestGamePicture() => SvgPictureCheck.Problem(_celebration);

    [Benchmark]
    public string? CheckPictureAtTheElementLimit() => SvgPictureCheck.Problem(_atTheLimit);

    [Benchmark]
    public string? CheckUseFanOut() => SvgPictureCheck.Problem(_fanOut);

    [Benchmark]
    public RasterImage DrawHeaviestFiltersAtCardSize() => SvgRasterizer.Rasterize(_heaviestFilters, 1600, 900);
}
