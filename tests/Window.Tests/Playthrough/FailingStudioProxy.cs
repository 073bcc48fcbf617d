using System.Net;
using TestSupport;

namespace Window.Tests;

/// <summary>How the proxy answers the studio operations and the health check.</summary>
internal enum StudioOutage
{
    /// <summary>Everything goes through to the server.</summary>
    none,
    /// <summary>HTTP 503 with no body, as a failing load balancer answers.</summary>
    serverError,
    /// <summary>No answer until long after the game's client has given up.</summary>
    timeOut,
}

/// <summary>
/// A loopback HTTP proxy in front of a studio server that can fail for a stretch: while an outage is set,
/// the studio operations and the health check fail its way; downloads under "/content/" always go
/// through. Counts the score uploads the server answered.
/// </summary>
internal sealed class FailingStudioProxy : IDisposable
{
    /// <summary>Longer than the game's five-second request time-out.</summary>
    private static readonly TimeSpan held = TimeSpan.FromSeconds(8);

    private readonly LoopbackHttpHost host;
    private readonly HttpClient forward = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
    private readonly Uri target;
    private readonly string failingPrefix;
    private int uploadsAnswered, failedRequests;

    /// <param name="failingPrefix">The paths an outage fails: the studio operations', or the hosted backend's ("/hosted/").</param>
    public FailingStudioProxy(string targetAddress, string failingPrefix = "/game/")
    {
        target = new Uri(targetAddress);
        this.failingPrefix = failingPrefix;
        host = new LoopbackHttpHost(Answer);
    }

    public string BaseUrl => host.BaseUrl + "/";

    public volatile StudioOutage outage;

    public int UploadsAnswered => Volatile.Read(ref uploadsAnswered);

    public int FailedRequests => Volatile.Read(ref failedRequests);

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        var response = context.Response;
        try
        {
            var now = outage;
            if (now != StudioOutage.none && path.StartsWith(failingPrefix, StringComparison.Ordinal))
            {
                Interlocked.Increment(ref failedRequests);
                if (now == StudioOutage.timeOut) await Task.Delay(held, host.Stopping).ConfigureAwait(false);
                response.StatusCode = 503;
                response.Close();
                return;
            }
            using var request = new HttpRequestMessage(new HttpMethod(context.Request.HttpMethod), new Uri(target, context.Request.RawUrl));
            if (context.Request.HasEntityBody)
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body, host.Stopping).ConfigureAwait(false);
                request.Content = new ByteArrayContent(body.ToArray());
                if (context.Request.ContentType is { } type) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            }
            foreach (var name in context.Request.Headers.AllKeys)
            {
                if (name is null || name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) continue;
                request.Headers.TryAddWithoutValidation(name, context.Request.Headers.GetValues(name) ?? []);
            }
            using var answer = await forward.SendAsync(request, host.Stopping).ConfigureAwait(false);
            var bytes = await answer.Content.ReadAsByteArrayAsync(host.Stopping).ConfigureAwait(false);
            response.StatusCode = (int)answer.StatusCode;
            foreach (var header in answer.Headers)
            {
                if (header.Key is "Transfer-Encoding" or "Connection" or "Keep-Alive") continue;
                foreach (var value in header.Value) response.Headers.Add(header.Key, value);
            }
            if (answer.Content.Headers.ContentType is { } contentType) response.ContentType = contentType.ToString();
            if (path.EndsWith("/addscore", StringComparison.Ordinal) && answer.IsSuccessStatusCode) Interlocked.Increment(ref uploadsAnswered);
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes, host.Stopping).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception) when (host.Stopping.IsCancellationRequested)
        {
            response.Abort();
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or HttpListenerException or InvalidOperationException)
        {
            response.Abort();
        }
    }

    public void Dispose()
    {
        host.Dispose();
        forward.Dispose();
    }
}
