/*
 * Answers HTTP requests on a loopback port by passing each one to a delegate given at
 * construction. The constructor starts listening and launches the accept loop, which hands every
 * connection to its own task. That task reads one request, calls the delegate, writes the answer
 * and closes the connection; a request that ReadAsync refuses gets a 400 without reaching the
 * delegate. Connections are served in parallel, so the delegate must tolerate concurrent calls
 * from pool threads. Dispose cancels the token that the loop and the connections share.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Services;

/// <summary>One request as the loopback server read it: the raw target as sent, headers by name ignoring case, the body.</summary>
public sealed record LoopbackHttpRequest(string Method, string RawTarget, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// The lookup uses the dictionary's own comparer; ReadAsync builds one that ignores case.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

public sealed record LoopbackHttpAnswer(int Status, byte[] Body, string ContentType);

/// <summary>
/// A small HTTP/1.1 server on a loopback port: one request per connection, bodies by Content-Length only, bounded
/// header and body sizes. Written for the stand-ins that must see the Host header a client signed (a server that
/// routes by host would turn such requests away) and must never listen beyond this machine.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public const int MaxHeaderBytes = 16 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start; the endpoint is
    /// therefore built after it.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<LoopbackHttpRequest, LoopbackHttpAnswer> handle;
    private readonly int maxBodyBytes;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public LoopbackHttpServer(Func<LoopbackHttpRequest, LoopbackHttpAnswer> handle, int maxBodyBytes)
    {
        this.handle = handle;
        this.maxBodyBytes = maxBodyBytes;
        listener.Start();
        endpoint = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        // Started last, because a connection may call the delegate as soon as the loop runs.
        accepting = Task.Run(AcceptAsync);
    }

    public Uri endpoint { get; }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling or stopping the listener ends the pending accept with one of these
                // exceptions, which is the loop's normal way out.
                return;
            }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // Linked to the server's token, so reads and writes end on shutdown or after 30
                // seconds in total, whichever comes first.
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(30));
                var answer = await ReadAsync(stream, timeout.Token).ConfigureAwait(false) is { } request
                    ? handle(request)
                    : new LoopbackHttpAnswer(400, [], "text/plain");
                // The length counts body bytes, and the head is sent as ASCII, so the content type
                // should hold only ASCII characters.
                var head = $"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\nContent-Type: {answer.ContentType}\r\nContent-Length: {answer.Body.Length.ToString(CultureInfo.InvariantCulture)}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), timeout.Token).ConfigureAwait(false);
                await stream.WriteAsync(answer.Body, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception exception) when (exception is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or was too slow: nothing to answer.
            }
        }
    }

    /// <summary>
    /// Returns null for a request that is malformed, too large or cut short by the client.
    /// </summary>
    private async Task<LoopbackHttpRequest?> ReadAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeaderBytes];
        var length = 0;
        var end = -1;
        while (end < 0)
        {
            // A full buffer without the blank line means the headers exceed the limit.
            if (length == buffer.Length) return null;
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0) return null;
            length += read;
            // Searches from the start each time, so a terminator split between two reads is still
            // found.
            end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
        }
        var lines = Encoding.ASCII.GetString(buffer, 0, end).Split("\r\n");
        var start = lines[0].Split(' ');
        // The request line must have exactly three parts separated by single spaces.
        if (start.Length != 3 || !start[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) return null;
            // A repeated header keeps its last value.
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        if (headers.ContainsKey("Transfer-Encoding")) return null;
        // A missing length means no body. NumberStyles.None accepts digits only, so "+5", "-1" or
        // "abc" becomes -1 and is refused below.
        var bodyLength = headers.TryGetValue("Content-Length", out var text) ? long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1 : 0;
        // Checked before the allocation and the cast to int, so a huge length reaches neither.
        if (bodyLength < 0 || bodyLength > maxBodyBytes) return null;
        var body = new byte[bodyLength];
        // Body bytes may have arrived with the headers. With 120 bytes read, the terminator at 96
        // and a length of 50, 20 are copied here and 30 remain to be read. Bytes beyond the stated
        // length are ignored.
        var have = Math.Min(length - end - 4, (int)bodyLength);
        Array.Copy(buffer, end + 4, body, 0, have);
        while (have < bodyLength)
        {
            var read = await stream.ReadAsync(body.AsMemory(have), token).ConfigureAwait(false);
            if (read == 0) return null;
            have += read;
        }
        return new LoopbackHttpRequest(start[0], start[1], headers, body);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        503 => "Service Unavailable",
        _ => "Error",
    };

    public void Dispose()
    {
        // Cancelled first so that the loop sees the stop; the source is disposed last because the
        // loop still uses its token. The wait covers the accept loop, not connections being
        // served.
        stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
