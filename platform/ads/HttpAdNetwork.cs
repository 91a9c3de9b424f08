using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using ShadowMatch.Platform.Services;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// An ad server reached over http or https. One request per load:
/// <c>GET {prefix}{placement id}?format=interstitial</c> (or <c>banner</c>), answered with status 200,
/// <c>Content-Type: application/json</c> and at most the limit given (<c>maxAnswerBytes</c>) in bytes of UTF-8 JSON:
/// <c>{"picture": "&lt;svg …&gt;…&lt;/svg&gt;", "link": "https://…"}</c>, exactly those two members. The whole answer must
/// arrive within the time given (<c>timeout</c>). Anything else (no connection, no answer in time, another status, a
/// redirect, another type, a larger, broken-off or malformed answer, a picture that does not draw, a link that is not
/// https) fails the load with an error text that says which.
/// </summary>
public sealed class HttpAdNetwork : IAdNetwork
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly TimeSpan _timeout;
    private readonly int _maxAnswerBytes;

    private HttpAdNetwork(string prefix, TimeSpan timeout, int maxAnswerBytes)
    {
        Prefix = prefix;
        _timeout = timeout;
        _maxAnswerBytes = maxAnswerBytes;
    }

    public string Prefix { get; }

    /// <summary>The network for a prefix, or one whose loads fail saying why the prefix cannot be used.</summary>
    public static IAdNetwork ForPrefix(string prefix, TimeSpan timeout, int maxAnswerBytes)
    {
        string shown = AdCardCheck.Shorten(prefix);
        if (!Uri.TryCreate(prefix, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new RefusedPrefixNetwork($"URL_PREFIX \"{shown}\" is not an http:// or https:// address");
        }
        if (!DesktopUrlOpener.IsWebAddress(prefix))
        {
            return new RefusedPrefixNetwork($"URL_PREFIX \"{shown}\" has no host or contains spaces");
        }
        if (prefix.Contains('?') || prefix.Contains('#'))
        {
            return new RefusedPrefixNetwork($"URL_PREFIX \"{shown}\" must not contain \"?\" or \"#\" (the placement is added to its end)");
        }
        return new HttpAdNetwork(prefix, timeout, maxAnswerBytes);
    }

    /// <summary>The address of one request.</summary>
    public string AddressOf(AdRequest request) =>
        $"{Prefix}{Uri.EscapeDataString(request.PlacementId)}?format={(request.Format == AdFormat.Banner ? "banner" : "interstitial")}";

    public async Task<AdAnswer> RequestAsync(AdRequest request, CancellationToken cancel)
    {
        string url = AddressOf(request);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(_timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, url);
            message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                return Fail(url, $"the ad server answered {(int)response.StatusCode} {AdCardCheck.Shorten(response.ReasonPhrase ?? "")}".TrimEnd());
            }
            var type = response.Content.Headers.ContentType?.MediaType;
            if (!string.Equals(type, "application/json", StringComparison.OrdinalIgnoreCase))
            {
                return Fail(url, $"the answer is {(type is null ? "of no stated type" : $"\"{AdCardCheck.Shorten(type)}\"")}, not application/json");
            }
            if (response.Content.Headers.ContentLength > _maxAnswerBytes)
            {
                return Fail(url, $"the answer is larger than {_maxAnswerBytes} bytes");
            }
            var body = await ReadCapped(response, timer.Token).ConfigureAwait(false);
            if (body is null)
            {
                return Fail(url, $"the answer is larger than {_maxAnswerBytes} bytes");
            }
            return Parse(url, body);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return Fail(url, $"the ad server did not answer within {_timeout.TotalSeconds:0.#} second{(_timeout.TotalSeconds == 1 ? "" : "s")}");
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError)
        {
            return Fail(url, $"cannot reach the ad server: {e.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return Fail(url, $"the answer broke off: {e.Message}");
        }
    }

    /// <summary>The body, or null once it grows past the cap.</summary>
    private async Task<byte[]?> ReadCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > _maxAnswerBytes)
            {
                return null;
            }
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private static AdAnswer Parse(string url, byte[] body)
    {
        AdServerAnswer? answer;
        try
        {
            answer = JsonSerializer.Deserialize(body, AdJsonContext.Default.AdServerAnswer);
        }
        catch (JsonException e)
        {
            return Fail(url, $"the answer is not an ad ({{\"picture\": SVG text, \"link\": https address}}): {e.Message}");
        }
        if (answer is null)
        {
            return Fail(url, "the answer is null, not an ad");
        }
        if (string.IsNullOrEmpty(answer.Picture))
        {
            return Fail(url, "the answer has no \"picture\"");
        }
        if (answer.Link is null)
        {
            return Fail(url, "the answer has no \"link\"");
        }
        return AdAnswer.Fill(new AdCard(Encoding.UTF8.GetBytes(answer.Picture), answer.Link, url));
    }

    private static AdAnswer Fail(string url, string why) => AdAnswer.Fail($"{url}: {why}");
}
