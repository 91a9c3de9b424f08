/*
 * Feeds SVG pictures through the whole ad path and reads the result from the game's log. A picture
 * is built from the string helpers, wrapped by AdJson, served by a loopback server and requested
 * by the "Ad" scene that StartWith opens. The table in Pictures pairs each refused picture with
 * the reason its log line must give; two further tests cover a picture refused only for its
 * drawing time and one that must be shown. In each test the game is declared last, so it is
 * disposed before the scenes and the server it uses.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Platform.Graphics;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>
/// Pictures made to crash, stall or reach outside the game, served by a real ad server on 127.0.0.1 to an ad scene.
/// Each one is a single failed-to-load line saying what was wrong, and the game plays on.
/// </summary>
public sealed class HostileAdPictureTests
{
    /// <summary>
    /// Larger than the 64 KiB default of AdTestSetup.Options so that the big pictures reach the
    /// picture check instead of the size limit. The 3000-rectangle case needs about 159,000 bytes:
    /// Rect is 47 characters, plus 6 backslashes for its quotes in JSON, times 3000.
    /// </summary>
    private const int Cap = 256 * 1024;
    /// <summary>
    /// Several cases edit this text with Replace, looking for "&lt;svg " and "0 0 1600 900". If
    /// either wording changes here, Replace finds nothing and those cases silently serve a harmless
    /// picture.
    /// </summary>
    private const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 1600 900">""";
    private const string Close = "</svg>";
    private const string Rect = """<rect width="100" height="100" fill="#ef476f"/>""";

    /// <summary>
    /// The relaxed encoder leaves &lt; and &gt; as they are and writes a quote as two characters.
    /// The default one would spend six characters on each of them, swelling the markup-heavy
    /// answers towards Cap.
    /// </summary>
    private static readonly JsonSerializerOptions PlainJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string AdJson(string picture) =>
        $$"""{"picture": {{JsonSerializer.Serialize(picture, PlainJson)}}, "link": "https://example.org/toys"}""";

    private static string Repeat(string part, int times) => string.Concat(Enumerable.Repeat(part, times));

    /// <summary>Ten levels of ten &lt;use&gt; each: ten billion rectangles from a few kilobytes.</summary>
    private static string UseFanOut()
    {
        var svg = new StringBuilder(Open).Append("""<defs><rect id="l0" width="1" height="1"/>""");
        for (int level = 1; level <= 10; level++)
        {
            // Each level draws ten times the one below: l1 gives 10 rectangles, l2 gives 100, l10
            // gives 10^10. As written there are only 114 elements, so the excess shows only when
            // references are counted through.
            svg.Append($"""<g id="l{level}">""").Append(Repeat($"""<use xlink:href="#l{level - 1}"/>""", 10)).Append("</g>");
        }
        return svg.Append("""</defs><use xlink:href="#l10"/>""").Append(Close).ToString();
    }

    /// <summary>Eleven groups 26 deep, each ending in a &lt;use&gt; of the one before: shallow as written, 286 deep drawn.</summary>
    private static string DeepThroughReferences()
    {
        var svg = new StringBuilder(Open).Append("<defs>");
        for (int k = 0; k <= 10; k++)
        {
            // Group k is one named <g> around 25 plain ones, 26 in all. Group 0 ends in a real
            // rectangle, so the chain is finite and not a circle. The deepest nesting as written
            // is 29: svg, defs, 26 groups and a leaf.
            svg.Append($"""<g id="c{k}">""").Append(Repeat("<g>", 25)).Append(k == 0 ? Rect : $"""<use href="#c{k - 1}"/>""")
                .Append(Repeat("</g>", 25)).Append("</g>");
        }
        return svg.Append("""</defs><use href="#c10"/>""").Append(Close).ToString();
    }

    /// <summary>
    /// Builds full-size rectangles that share one filter. uses sets how many rectangles apply it
    /// and steps how many blurs it chains; both default to 1, so a case can push a single limit at
    /// a time.
    /// </summary>
    private static string Blurred(string stdDeviation, int uses = 1, int steps = 1) =>
        Open + $"""<filter id="f">{Repeat($"""<feGaussianBlur stdDeviation="{stdDeviation}"/>""", steps)}</filter>"""
        + Repeat("""<rect width="1600" height="900" fill="#118ab2" filter="url(#f)"/>""", uses) + Close;

    /// <summary>
    /// Each row is a case name, the picture and the text that must follow ": " in the log line.
    /// Rows that test a limit must stay beyond the matching SvgPictureCheck constant, so raising
    /// one may require a bigger picture here. For the huge blur, 2% of 1600 units is 32, and 400 is
    /// well past it. The entity row expands to only 100 characters: it is refused for having a DTD,
    /// not for its size.
    /// </summary>
    public static TheoryData<string, string, string> Pictures() => new()
    {
        { "use of itself", Open + """<use id="u" xlink:href="#u"/>""" + Close, "has a <use> that refers to itself (#u)" },
        { "use of its ancestor", Open + $"""<g id="a">{Rect}<g><use href="#a" x="10"/></g></g>""" + Close, "has a <use> that refers to an element it sits in (#a)" },
        { "uses in a circle", Open + """<defs><g id="a"><use href="#b"/></g><g id="b"><use href="#a"/></g></defs><use href="#a"/>""" + Close, "has references that lead round in a circle (through <g>)" },
        { "7000-deep g", Open + Repeat("<g>", 7000) + Rect + Repeat("</g>", 7000) + Close, $"nests elements more than {SvgPictureCheck.MaxDepth} deep" },
        { "deep through references", DeepThroughReferences(), $"nests elements more than {SvgPictureCheck.MaxDepth} deep once every <use> is followed" },
        { "use fan-out", UseFanOut(), $"draws more than {SvgPictureCheck.MaxElements} elements" },
        { "too many elements", Open + Repeat(Rect, 3000) + Close, $"has more than {SvgPictureCheck.MaxElements} elements" },
        { "script", Open + Rect + "<script>alert(1)</script>" + Close, "has a <script> element" },
        { "foreignObject", Open + """<foreignObject width="100" height="100"><div xmlns="http://www.w3.org/1999/xhtml">hi</div></foreignObject>""" + Close, "has a <foreignObject> element" },
        { "image", Open + """<image href="https://example.org/a.png" width="10" height="10"/>""" + Close, "has a <image> element" },
        { "iframe", Open + """<iframe xmlns="http://www.w3.org/1999/xhtml" src="https://example.org/"/>""" + Close, "has a <iframe> element" },
        { "onload attribute", Open.Replace("<svg ", """<svg onload="alert(1)" """) + Rect + Close, "has a script attribute (onload)" },
        { "external use", Open + """<use xlink:href="https://example.org/art.svg#star"/>""" + Close, "refers to something outside itself (xlink:href=\"https://example.org/art.svg#star\")" },
        { "file: href", Open + """<use href="file:///etc/passwd#x"/>""" + Close, "refers to something outside itself (href=\"file:///etc/passwd#x\")" },
        { "external fill", Open + """<rect width="10" height="10" fill="url(file:///etc/paint.svg#p)"/>""" + Close, "refers to something outside itself (url(file:///etc/paint.svg#p))" },
        { "style sheet import", Open + """<style>@import url("https://example.org/a.css");</style>""" + Rect + Close, "has a style sheet that imports another" },
        { "style sheet filter", Open + """<filter id="f"><feGaussianBlur stdDeviation="2"/></filter><style>rect { filter: url(#f) }</style>""" + Rect + Close, "sets a filter from a style sheet" },
        { "DTD entity", """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]>""" + Open + "<text>&b;</text>" + Close, "DTDs and entities are not allowed" },
        { "processing instruction", Open + "<?php echo 1; ?>" + Rect + Close, "has a processing instruction (<?php …?>)" },
        { "huge blur", Blurred("400"), "blurs by more than 2% of its size (stdDeviation 400 in a picture 1600 units across)" },
        { "many filtered elements", Blurred("4", uses: 40), $"applies filters more than {SvgPictureCheck.MaxFilterUses} times" },
        { "filter of many steps", Blurred("4", steps: 40), $"has a filter of more than {SvgPictureCheck.MaxFilterSteps} steps" },
        { "huge viewBox", Open.Replace("0 0 1600 900", "0 0 1e30 1e30") + Rect + Close, "has a viewBox of \"0 0 1e30 1e30\"" },
        { "tiny viewBox", Open.Replace("0 0 1600 900", "0 0 1e-30 1e-30") + Rect + Close, "has a viewBox of \"0 0 1e-30 1e-30\"" },
        { "one id twice", Open + """<rect id="a" width="1" height="1"/><rect id="a" width="2" height="2"/>""" + Close, "gives the id \"a\" to more than one element" },
        { "not an svg", """<html><body>hello</body></html>""", "is not an SVG picture (its root element is <html>)" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void AHostilePictureIsOneFailedLoadLineAndTheGamePlaysOn(string name, string picture, string expected)
    {
        using var server = new LoopbackAdServer(LoopbackAdServer.Json(AdJson(picture)));
        using var scenes = AdTestSetup.AdScene(nameof(InterstitialAdScene));
        using var game = StartWith(server.Prefix, scenes);

        game.RunUntil(() => game.Log.Lines.Count >= 1, $"the failed-to-load line of \"{name}\"");
        long frame = game.Engine.FrameCount;
        game.Run(3);
        game.Click("Show");

        var line = Assert.Single(game.Log.Lines);
        Assert.StartsWith($"{AdLines.FailedToLoad}picture {server.Prefix}", line, StringComparison.Ordinal);
        Assert.Contains(": " + expected, line, StringComparison.Ordinal);
        // Three frames were run explicitly, so passing this needs at least one more from the click
        // on "Show".
        Assert.True(game.Engine.FrameCount > frame + 3, "frames go on after the failed load");
        Assert.Equal("Ad", game.Scene.Name);
        Assert.False(game.Ads().Window.IsOpen);
        Assert.Equal("", game.Errors.ToString());
    }

    [Fact]
    public void APictureThatTakesLongerThanItsBudgetToDrawIsAFailedLoad()
    {
        // This picture has to pass the fixed limits and fail on time alone. A blur of 30 is under
        // the 32 allowed for 1600 units, and 8 uses of 8 steps stay within the limits that 40 of
        // either breaks, yet 64 large blurs take longer than 1 ms.
        using var server = new LoopbackAdServer(LoopbackAdServer.Json(AdJson(Blurred("30", uses: 8, steps: 8))));
        using var scenes = AdTestSetup.AdScene(nameof(FinishAds));
        using var game = StartWith(server.Prefix, scenes, drawBudget: TimeSpan.FromMilliseconds(1));

        game.RunUntil(() => game.Log.Lines.Count >= 1, "the failed-to-load line");
        game.Run(3);

        var line = Assert.Single(game.Log.Lines);
        Assert.StartsWith($"{AdLines.FailedToLoad}picture {server.Prefix}", line, StringComparison.Ordinal);
        Assert.EndsWith(": takes longer than 1 ms to draw", line, StringComparison.Ordinal);
        Assert.False(game.Ads().Window.IsOpen);
    }

    [Fact]
    public void APictureThatKeepsItsReferencesInsideItselfIsShown()
    {
        // what real art does: reused shapes, a gradient built on another, a clip, a soft shadow
        string picture = Open + """
            <defs>
              <linearGradient id="base"><stop offset="0" stop-color="#ffd166"/><stop offset="1" stop-color="#ef476f"/></linearGradient>
              <linearGradient id="sky" xlink:href="#base" x2="0" y2="1"/>
              <clipPath id="card"><rect width="1600" height="900" rx="60"/></clipPath>
              <filter id="shadow"><feGaussianBlur stdDeviation="12"/></filter>
              <circle id="dot" r="40" fill="#06d6a0"/>
            </defs>
            <g clip-path="url(#card)">
              <rect width="1600" height="900" style="fill: url(#sky)"/>
              <use href="#dot" x="300" y="300" filter="url(#shadow)"/><use xlink:href="#dot" x="600" y="300"/><use href="#dot" x="900" y="300"/>
            </g>
            """ + Close;
        using var server = new LoopbackAdServer(LoopbackAdServer.Json(AdJson(picture)));
        using var scenes = AdTestSetup.AdScene(nameof(FinishAds));
        using var game = StartWith(server.Prefix, scenes);

        // No button is clicked here: the FinishAds scene gets from the load to the impression by
        // itself.
        game.RunUntil(() => game.Log.Lines.Count >= 2, "the loaded and impression lines");

        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Log.Lines);
        Assert.True(game.Ads().Window.IsOpen);
    }

    /// <summary>
    /// Starts in the empty "Start" scene because the server's address must be in the preferences
    /// before the "Ad" scene loads and its controller asks for an ad. A null drawBudget keeps the
    /// normal budget. The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameHarness StartWith(string prefix, SceneFixture scenes, TimeSpan? drawBudget = null)
    {
        var game = GameHarness.Start(scenes.Load(), "Start", ads: AdTestSetup.Options(maxAnswerBytes: Cap, pictureDrawBudget: drawBudget));
        game.Prefs.SetString(AdDemoScene.UrlPrefixKey, prefix);
        game.Engine.LoadScene("Ad");
        game.Run(1);
        return game;
    }
}
