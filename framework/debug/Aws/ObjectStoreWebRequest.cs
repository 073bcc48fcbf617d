using System.Net;
using System.Net.Http.Headers;
using Vantor.DravikBackend;

namespace Vantor.Aws;

/// <summary>
/// One HTTP request of the object-store client, run on the thread pool and polled from the main thread
/// (<see cref="isDone"/>). The address is the bucket's own (it is what is signed); where it is sent is the
/// client's endpoint, with the bucket's host kept as the Host header, so an S3-compatible store reached at
/// another address answers for the same bucket. Plain http is sent only to a loopback endpoint.
/// </summary>
public sealed class ObjectStoreWebRequest : IDisposable
{
    /// <summary>The largest answer read (a listing's first page is far smaller); a longer one is an error.</summary>
    public const int MaxAnswerBytes = 8 << 20;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        UseProxy = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Task? running;

    public ObjectStoreWebRequest(Uri uri, string method, byte[]? uploadBody)
    {
        this.uri = uri;
        this.method = method;
        this.uploadBody = uploadBody;
    }

    public Uri uri { get; }

    public string method { get; }

    public byte[]? uploadBody { get; }

    /// <summary>Where the request is sent; null sends it to <see cref="uri"/> itself.</summary>
    public Uri? endpoint { get; set; }

    // Written last by the transfer thread, after the status, body and error it publishes.
    private volatile WebRequestResult finished = WebRequestResult.InProgress;

    public WebRequestResult result => finished;

    public int statusCode { get; private set; }

    /// <summary>The answer's body, whatever its status; empty until the request is done.</summary>
    public byte[] downloadedBytes { get; private set; } = [];

    /// <summary>Empty while running and after success.</summary>
    public string error { get; private set; } = "";

    public bool isDone => result != WebRequestResult.InProgress;

    public void SetRequestHeader(string name, string value) => requestHeaders[name] = value;

    /// <summary>The headers the request is sent with (the Host header aside).</summary>
    public IReadOnlyDictionary<string, string> requestHeadersToSend => requestHeaders;

    public void Send()
    {
        if (running is not null) return;
        running = Task.Run(() => SendAsync(cancel.Token));
    }

    /// <summary>Sends and blocks the calling thread until the answer is in (never on the main thread).</summary>
    public void SendAndWait(TimeSpan poll)
    {
        Send();
        while (!isDone) Thread.Sleep(poll);
    }

    private async Task SendAsync(CancellationToken token)
    {
        try
        {
            var target = Target();
            if (target is null) return;
            using var request = new HttpRequestMessage(new HttpMethod(method), target);
            request.Headers.Host = uri.Authority;
            if (uploadBody is not null) request.Content = new ByteArrayContent(uploadBody);
            foreach (var (name, value) in requestHeaders)
            {
                if (string.Equals(name, "content-type", StringComparison.OrdinalIgnoreCase))
                {
                    request.Content ??= new ByteArrayContent([]);
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                }
                else if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    Finish(WebRequestResult.DataProcessingError, 0, [], $"the header \"{name}\" cannot be sent");
                    return;
                }
            }
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                Finish(WebRequestResult.DataProcessingError, (int)response.StatusCode, [], $"the answer is larger than {MaxAnswerBytes} bytes");
                return;
            }
            var body = await ReadBounded(response, token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(WebRequestResult.DataProcessingError, (int)response.StatusCode, [], $"the answer is larger than {MaxAnswerBytes} bytes");
                return;
            }
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, status, body, "");
            else Finish(WebRequestResult.ProtocolError, status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}");
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            Finish(WebRequestResult.ConnectionError, 0, [], exception.Message);
        }
    }

    /// <summary>The address the request goes to: the endpoint's scheme, host and port with the request's path and query.</summary>
    private Uri? Target()
    {
        var to = endpoint ?? uri;
        if (to.Scheme == Uri.UriSchemeHttps || (to.Scheme == Uri.UriSchemeHttp && to.IsLoopback))
            return endpoint is null ? uri : new Uri(to, uri.PathAndQuery);
        Finish(WebRequestResult.ConnectionError, 0, [], $"refused to send to {to.Scheme}://{to.Authority}: only https, or http to a loopback address");
        return null;
    }

    private static async Task<byte[]?> ReadBounded(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Finish(WebRequestResult how, int status, byte[] body, string text)
    {
        statusCode = status;
        downloadedBytes = body;
        error = text;
        finished = how;
    }

    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }
}
