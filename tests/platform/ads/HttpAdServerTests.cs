/*
 * Runs the game's ad scene against a LoopbackAdServer and checks what reaches the log, the ad
 * window and the opened addresses. StartWith stores the server's prefix in the preferences, loads
 * the scene and runs one frame; the tests then run frames until the expected lines appear, because
 * answers arrive over a real socket at no fixed frame. Faults pairs a fault name with the text its
 * failure line must contain, and Behaviour turns the same name into the server's answer. Two
 * faults are made in the test itself, by stopping the server or by changing the prefix.
 */
using System.Text;
using ShadowMatch.Game.Ads;
using ShadowMatch.Platform.Ads;
using ShadowMatch.Tests.Harness;
using Xunit;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>
/// The ad package against a real HTTP server on 127.0.0.1, reached through the game's own path: "URL_PREFIX" in the
/// preference file, an ad scene that loads one interstitial. Every bad answer is exactly one failed-to-load line.
/// </summary>
public sealed class HttpAdServerTests
{
    /// <summary>
    /// Handed to the game as the largest answer it may read, 65536 bytes; the oversized answers are
    /// built from it, so they stay too large if it changes.
    /// </summary>
    private const int Cap = 64 * 1024;
    private const string Picture = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 160 90"><rect width="160" height="90" fill="#06d6a0"/></svg>""";

    /// <summary>
    /// Serialize adds the quotes and escapes those inside the SVG, so the picture cannot break the
    /// JSON around it.
    /// </summary>
    private static string AdJson(string picture = Picture, string link = "https://example.org/toys") =>
        $$"""{"picture": {{System.Text.Json.JsonSerializer.Serialize(picture)}}, "link": {{System.Text.Json.JsonSerializer.Serialize(link)}}}""";

    /// <summary>
    /// The game begins in another scene so that the prefix is in place before the ad scene loads.
    /// The caller disposes the returned harness.
    /// </summary>
    private static GameHarness StartWith(string prefix, SceneFixture scenes, TimeSpan? timeout = null)
    {
        var game = GameHarness.Start(scenes.Load(), "Start", ads: AdTestSetup.Options(timeout: timeout, maxAnswerBytes: Cap));
        game.Prefs.SetString(AdDemoScene.UrlPrefixKey, prefix);
        game.Engine.LoadScene("Ad");
        game.Run(1);
        return game;
    }

    [Fact]
    public void AGoodAnswerIsShownAndTheRequestNamesThePlacement()
    {
        using var server = new LoopbackAdServer(LoopbackAdServer.Json(AdJson()));
        using var scenes = AdTestSetup.AdScene(nameof(FinishAds));
        using var game = StartWith(server.Prefix, scenes);

        game.RunUntil(() => game.Log.Lines.Count >= 2, "the loaded and impression lines");

        Assert.Equal([AdLines.Loaded, AdLines.Impression], game.Log.Lines);
        // The placement and the format follow the prefix, and a single entry shows that running
        // more frames does not ask again.
        Assert.Equal($"GET /ads/{AdPlacements.InterstitialB}?format=interstitial HTTP/1.1", Assert.Single(server.Requests));
        // Byte equality means the picture must pass through JSON decoding unchanged.
        Assert.Equal(Encoding.UTF8.GetBytes(Picture), game.Ads().Window.CardObject.PictureData);

        game.HoldThroughGate(game.Ads().Window.CardObject);
        Assert.Equal(["https://example.org/toys"], game.Urls.Opened);
    }

    [Fact]
    public void TheFrameGoesOnWhileTheServerHasNotAnswered()
    {
        // Declared first and so disposed last, after the game and the server whose behaviour waits
        // on it.
        using var hold = new ManualResetEventSlim();
        using var server = new LoopbackAdServer(async (stream, cancel) =>
        {
            // Wait blocks its thread, so it runs on the pool; the token frees it if the server
            // stops before the test calls Set.
            await Task.Run(() => hold.Wait(cancel), cancel);
            await LoopbackAdServer.Json(AdJson())(stream, cancel);
        });
        using var scenes = AdTestSetup.AdScene(nameof(InterstitialAdScene));
        using var game = StartWith(server.Prefix, scenes);

        // the request is out and unanswered, yet set-up returned and frames run
        Assert.True(server.WaitForRequest());
        game.Run(3);
        Assert.Empty(game.Log.Lines);

        hold.Set();
        game.RunUntil(() => game.Log.Lines.Count >= 1, "the loaded line");
        Assert.Equal(AdLines.Loaded, game.Log.Lines[0]);
    }

    /// <summary>
    /// The names "refused" and "ftp prefix" have no arm in Behaviour and fall to its good answer,
    /// so those two failures come from what the test does to the server or the prefix.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "refused", "cannot reach the ad server" },
        { "silent", "did not answer within 1 second" },
        { "status 500", "answered 500" },
        { "not json", "is not an ad" },
        { "wrong type", "not application/json" },
        { "unknown member", "is not an ad" },
        { "truncated", "broke off" },
        { "over the cap", $"larger than {Cap} bytes" },
        { "over the cap, no length", $"larger than {Cap} bytes" },
        { "no picture", "has no \"picture\"" },
        { "picture not a picture", "not a readable SVG" },
        { "link not https", "is not an https address" },
        { "redirect", "answered 302" },
        { "ftp prefix", "is not an http:// or https:// address" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABadServerOrAnswerIsOneFailedLoadLine(string fault, string expected)
    {
        using var server = new LoopbackAdServer(Behaviour(fault));
        string prefix = server.Prefix;
        if (fault == "refused")
        {
            // With the listener stopped nothing accepts on the port, so the connection is refused.
            // The using disposes the server again later, which Dispose allows.
            server.Dispose();
        }
        else if (fault == "ftp prefix")
        {
            // The server is up and the port is right, so only the scheme can make this fail.
            prefix = $"ftp://127.0.0.1:{server.Port}/ads/";
        }
        using var scenes = AdTestSetup.AdScene(nameof(FinishAds));
        // The "silent" row expects the words "within 1 second", so this timeout and that text must
        // change together.
        using var game = StartWith(prefix, scenes, TimeSpan.FromSeconds(1));

        game.RunUntil(() => game.Log.Lines.Count >= 1, "the failed-to-load line");
        // A few more frames give a second line the chance to appear before Assert.Single counts
        // them.
        game.Run(3);

        var line = Assert.Single(game.Log.Lines);
        Assert.StartsWith(AdLines.FailedToLoad, line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.False(game.Ads().Window.IsOpen);
        Assert.Equal("", game.Errors.ToString());
    }

    /// <summary>
    /// For "truncated" the head promises 5000 bytes but 40 are sent before the connection closes.
    /// For "over the cap" the padding is 65536 spaces inside the rect tag, which leaves the SVG
    /// valid, so only the size is at fault. The "redirect" row expects "answered 302", so the
    /// client must report the status and not follow the Location.
    /// </summary>
    private static Func<Stream, CancellationToken, Task> Behaviour(string fault) => fault switch
    {
        "silent" => LoopbackAdServer.Silent(),
        "status 500" => LoopbackAdServer.Answer(500, "application/json", "{}"u8.ToArray()),
        "not json" => LoopbackAdServer.Answer(200, "application/json", "<html>hello</html>"u8.ToArray()),
        "wrong type" => LoopbackAdServer.Answer(200, "text/html", Encoding.UTF8.GetBytes(AdJson())),
        "unknown member" => LoopbackAdServer.Json("""{"picture": "<svg/>", "link": "https://example.org/", "script": "x"}"""),
        "truncated" => LoopbackAdServer.Answer(200, "application/json", Encoding.UTF8.GetBytes(AdJson())[..40], contentLength: 5000),
        "over the cap" => LoopbackAdServer.Json(AdJson(Picture.Replace("<rect", "<rect" + new string(' ', Cap)))),
        "over the cap, no length" => OverTheCapChunked(),
        "no picture" => LoopbackAdServer.Json("""{"link": "https://example.org/"}"""),
        "picture not a picture" => LoopbackAdServer.Json(AdJson(picture: "hello, I am not a picture")),
        "link not https" => LoopbackAdServer.Json(AdJson(link: "http://example.org/")),
        "redirect" => async (stream, cancel) => await stream.WriteAsync(
            "HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:9/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel),
        _ => LoopbackAdServer.Json(AdJson()),
    };

    /// <summary>A chunked answer that never says its length and keeps going past the cap.</summary>
    private static Func<Stream, CancellationToken, Task> OverTheCapChunked() => async (stream, cancel) =>
    {
        // There is no Content-Length, so the client cannot refuse from the head and has to count
        // bytes as they arrive.
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel);
        // A chunk is its size in hex, here 2000 for 8192, then the data, each closed by a line
        // break.
        var chunk = Encoding.ASCII.GetBytes($"{8192:x}\r\n{new string(' ', 8192)}\r\n");
        // Two times 65536 over 8192 gives 16 chunks, 131072 bytes in all. The client may hang up
        // part way; the write then fails with an IOException, which the server swallows.
        for (int i = 0; i < 2 * Cap / 8192; i++)
        {
            await stream.WriteAsync(chunk, cancel);
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), cancel);
    };
}
