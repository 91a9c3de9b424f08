/*
 * Serves HTTP over a bare TcpListener, so a test controls each byte of the answer, including
 * malformed ones. The constructor starts AcceptLoop on the pool, which hands each connection to
 * its own Serve task; Serve reads the head, records the request line, signals _asked and then runs
 * Behaviour. Answer, Json and Silent build ready-made behaviours. The request list is shared
 * between those tasks and the test, so it is touched only under its lock, and cancelling _stop
 * ends the loop and whatever still waits on the token.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ShadowMatch.Tests.Platform.Ads;

/// <summary>
/// A real ad server on 127.0.0.1 (a free port): reads each request's head, records its request line and hands the
/// connection to <see cref="Behaviour"/>, which writes whatever answer the test wants. Stops when disposed.
/// </summary>
public sealed class LoopbackAdServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _requests = [];
    /// <summary>
    /// Released once for each recorded request, and each successful WaitForRequest takes one
    /// release away.
    /// </summary>
    private readonly SemaphoreSlim _asked = new(0);
    private readonly Task _loop;

    public LoopbackAdServer(Func<Stream, CancellationToken, Task> behaviour)
    {
        Behaviour = behaviour;
        _listener.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public Func<Stream, CancellationToken, Task> Behaviour { get; }
    public int Port { get; }
    public string Prefix => $"http://127.0.0.1:{Port}/ads/";

    /// <summary>Request lines received ("GET /ads/… HTTP/1.1").</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests)
            {
                // A copy, so the caller can enumerate it while Serve adds more.
                return [.. _requests];
            }
        }
    }

    /// <summary>Waits (bounded) until a request has arrived.</summary>
    public bool WaitForRequest() => _asked.Wait(TimeSpan.FromSeconds(30));

    /// <summary>An answer with a status, a content type and a body.</summary>
    public static Func<Stream, CancellationToken, Task> Answer(int status, string contentType, byte[] body, long? contentLength = null) =>
        async (stream, cancel) =>
        {
            // A given contentLength wins over the body's real length, which lets a test promise
            // more bytes than it sends.
            var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Server Error")}\r\nContent-Type: {contentType}\r\n" +
                $"Content-Length: {contentLength ?? body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
            await stream.WriteAsync(body, cancel);
        };

    public static Func<Stream, CancellationToken, Task> Json(string json) => Answer(200, "application/json", Encoding.UTF8.GetBytes(json));

    /// <summary>Holds the connection open without answering until the server stops.</summary>
    public static Func<Stream, CancellationToken, Task> Silent() => (_, cancel) => Task.Delay(Timeout.Infinite, cancel);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling the token or stopping the listener ends the pending accept this way,
                // so it is the normal way out.
                return;
            }
            // Not awaited, so a connection that is held open does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var line = await ReadHead(stream);
                lock (_requests)
                {
                    _requests.Add(line);
                }
                // Signalled after the line is stored, so a woken test finds it, and before the
                // answer, so an unanswered request counts too.
                _asked.Release();
                await Behaviour(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Reads up to the blank line; returns the request line.</summary>
    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading byte by byte stops right at the blank line; the limit of 16384 characters ends a
        // head that never closes.
        while (head.Length < 16 * 1024 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Zero bytes means the client closed its side; whatever came so far is used.
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                break;
            }
            head.Append((char)one[0]);
        }
        var text = head.ToString();
        int end = text.IndexOf("\r\n", StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }

    public void Dispose()
    {
        // Lets a test stop the server early and the using dispose it again.
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        _stop.Cancel();
        _listener.Stop();
        try
        {
            // Waits for the accept loop only, ten seconds at most; Serve tasks are left to end by
            // the token.
            _loop.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
        }
    }
}
