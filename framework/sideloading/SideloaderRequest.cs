using System.Net;

namespace Vantor.Sideloading;

/// <summary>
/// One GET of the sideloader, run off the main thread and polled once per frame. It always ends:
/// a time-out, a refused address, an answer over its byte limit or a dropped connection each end
/// it with an error text and no bytes.
/// </summary>
public sealed class SideloaderRequest : IDisposable
{
    private readonly CancellationTokenSource cancel;
    private readonly Task<(byte[]? Data, string? Error)> task;

    private SideloaderRequest(string url, Task<(byte[]?, string?)> task, CancellationTokenSource cancel)
    {
        this.url = url;
        this.task = task;
        this.cancel = cancel;
    }

    public string url { get; }

    public bool isDone => task.IsCompleted;

    public byte[]? data => task.IsCompletedSuccessfully ? task.Result.Data : null;

    /// <summary>Empty while running and after success.</summary>
    public string error => !task.IsCompleted ? "" : task.IsCompletedSuccessfully ? task.Result.Error ?? "" : "the request failed";

    public bool succeeded => task.IsCompletedSuccessfully && task.Result.Data is not null && task.Result.Error is null;

    /// <summary>An already failed request, for an address that is not fetched at all.</summary>
    public static SideloaderRequest Refused(string url, string reason) =>
        new(url, Task.FromResult<(byte[]?, string?)>((null, reason)), new CancellationTokenSource());

    public static SideloaderRequest Get(HttpClient http, string url, Uri uri, long maxBytes, TimeSpan timeout, SemaphoreSlim? slots = null)
    {
        var cancel = new CancellationTokenSource();
        return new SideloaderRequest(url, Task.Run(() => FetchAsync(http, uri, maxBytes, timeout, slots, cancel.Token)), cancel);
    }

    private static async Task<(byte[]?, string?)> FetchAsync(HttpClient http, Uri uri, long maxBytes, TimeSpan timeout, SemaphoreSlim? slots, CancellationToken token)
    {
        var holdsSlot = false;
        try
        {
            if (slots is not null)
            {
                await slots.WaitAsync(token).ConfigureAwait(false);
                holdsSlot = true;
            }
            // The time-out counts from the start of the transfer, not from the wait for a slot.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
            limit.CancelAfter(timeout);
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > maxBytes) return (null, $"the answer is larger than {maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var capacity = (int)Math.Min(response.Content.Headers.ContentLength ?? 81920, maxBytes);
            using var buffer = new MemoryStream(Math.Max(capacity, 0));
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, limit.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes) return (null, $"the answer is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return (buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return (null, token.IsCancellationRequested ? "the request was cancelled" : $"no answer within {timeout.TotalSeconds:0.#} seconds");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return (null, e.Message);
        }
        finally
        {
            if (holdsSlot) slots!.Release();
        }
    }

    public void Dispose()
    {
        if (!task.IsCompleted) cancel.Cancel();
        else cancel.Dispose();
    }
}
