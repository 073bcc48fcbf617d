using System.Net;
using System.Net.Http.Headers;

namespace Vantor.DravikBackend;

/// <summary>How a web request ended; the names are logged.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

/// <summary>A finished web request: how it ended, its HTTP status, body and "Set-Cookie" header.</summary>
public sealed record WebAnswer(WebRequestResult result, int statusCode, byte[] body, string? error, string? setCookie)
{
    public bool succeeded => result == WebRequestResult.Success;
}

/// <summary>
/// The HTTP facility of the studio backend's client and the internet check: one shared client
/// over which requests run off the main thread; the callers poll the task once per frame. The
/// client keeps no cookies of its own, so there is no cookie cache to clear: the login ticket is
/// the transport's, sent back by hand.
/// </summary>
public static class BackendWeb
{
    /// <summary>The largest answer read; a longer one is a data-processing error.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        UseProxy = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The platform's cookie cache: none is kept, so clearing it has nothing to do.</summary>
    public static void ClearCookieCache()
    {
    }

    /// <summary>Sends the request; the task always completes with an answer, never with an exception.</summary>
    public static async Task<WebAnswer> Send(HttpMethod method, string url, byte[]? body, IReadOnlyDictionary<string, string>? headers, double timeoutSeconds)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            if (headers is not null)
            {
                foreach (var (name, value) in headers)
                {
                    if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
                    request.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            if (length > MaxAnswerBytes) return new WebAnswer(WebRequestResult.DataProcessingError, (int)response.StatusCode, [], "The answer is too large", null);
            var bytes = await ReadBounded(response.Content, timeout.Token).ConfigureAwait(false);
            if (bytes is null) return new WebAnswer(WebRequestResult.DataProcessingError, (int)response.StatusCode, [], "The answer is too large", null);
            var setCookie = response.Headers.TryGetValues("Set-Cookie", out var cookies) ? cookies.LastOrDefault(c => !string.IsNullOrEmpty(c)) : null;
            if (!response.IsSuccessStatusCode)
                return new WebAnswer(WebRequestResult.ProtocolError, (int)response.StatusCode, bytes, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}", setCookie);
            return new WebAnswer(WebRequestResult.Success, (int)response.StatusCode, bytes, null, setCookie);
        }
        catch (OperationCanceledException)
        {
            return new WebAnswer(WebRequestResult.ConnectionError, 0, [], "Request timeout", null);
        }
        catch (HttpRequestException exception)
        {
            return new WebAnswer(WebRequestResult.ConnectionError, 0, [], ConnectionText(exception), null);
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return new WebAnswer(WebRequestResult.ConnectionError, 0, [], $"{exception.GetType().Name}: {exception.Message}", null);
        }
    }

    private static string ConnectionText(HttpRequestException exception) =>
        exception.HttpRequestError switch
        {
            HttpRequestError.ConnectionError => "Cannot connect to destination host",
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ResponseEnded => "The connection ended before the answer did",
            _ => exception.StatusCode is HttpStatusCode code ? $"HTTP/1.1 {(int)code}" : exception.Message,
        };

    private static async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }
}
