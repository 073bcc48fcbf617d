using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>How the loopback server answers one path.</summary>
public enum ContentFault
{
    none,
    notFound,
    serverError,
    /// <summary>Holds the answer back longer than any client time-out of the tests.</summary>
    hang,
    /// <summary>Declares the full length, sends half and drops the connection.</summary>
    truncated,
    /// <summary>Drops the connection before any answer.</summary>
    dropped,
}

/// <summary>
/// A small HTTP content server on 127.0.0.1 for tests: files by path, a fault per path, a delay per
/// path, and a count of the transfers running at once.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    private readonly LoopbackHttpHost host;
    private readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ContentFault> faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TimeSpan> delays = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task> gates = new(StringComparer.Ordinal);
    private int running;
    private int peak;

    public LoopbackContentServer()
    {
        host = new LoopbackHttpHost(Answer);
    }

    public int Port => host.Port;

    public string BaseUrl => host.BaseUrl;

    public int PeakConcurrentTransfers => Volatile.Read(ref peak);

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Delay applied to every answer of a path, inside the transfer.</summary>
    public LoopbackContentServer Delay(string path, TimeSpan delay)
    {
        delays[path] = delay;
        return this;
    }

    /// <summary>Holds every answer of a path until the gate completes, so a test decides when it arrives.</summary>
    public LoopbackContentServer Gate(string path, Task gate)
    {
        gates[path] = gate;
        return this;
    }

    public LoopbackContentServer Serve(string path, byte[] content, ContentFault fault = ContentFault.none)
    {
        files[path] = content;
        faults[path] = fault;
        return this;
    }

    public LoopbackContentServer Serve(string path, string text, ContentFault fault = ContentFault.none) =>
        Serve(path, System.Text.Encoding.UTF8.GetBytes(text), fault);

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        Requests.Enqueue(path);
        var now = Interlocked.Increment(ref running);
        int seen;
        while (now > (seen = Volatile.Read(ref peak)) && Interlocked.CompareExchange(ref peak, now, seen) != seen) { }
        var response = context.Response;
        try
        {
            if (delays.TryGetValue(path, out var delay)) await Task.Delay(delay, host.Stopping).ConfigureAwait(false);
            if (gates.TryGetValue(path, out var gate)) await gate.WaitAsync(host.Stopping).ConfigureAwait(false);
            if (!files.TryGetValue(path, out var content))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            switch (faults.GetValueOrDefault(path))
            {
                case ContentFault.notFound:
                    response.StatusCode = 404;
                    response.Close();
                    return;
                case ContentFault.serverError:
                    response.StatusCode = 503;
                    response.Close();
                    return;
                case ContentFault.hang:
                    await Task.Delay(Timeout.Infinite, host.Stopping).ConfigureAwait(false);
                    return;
                case ContentFault.dropped:
                    response.Abort();
                    return;
                case ContentFault.truncated:
                    response.ContentLength64 = content.Length;
                    await response.OutputStream.WriteAsync(content.AsMemory(0, content.Length / 2)).ConfigureAwait(false);
                    await response.OutputStream.FlushAsync().ConfigureAwait(false);
                    response.Abort();
                    return;
            }
            response.ContentLength64 = content.Length;
            await response.OutputStream.WriteAsync(content).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception)
        {
            try { response.Abort(); } catch (Exception) { }
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    public void Dispose() => host.Dispose();
}

/// <summary>
/// An HTTP listener on a free 127.0.0.1 port whose accept loop hands each request to its owner's answer on the
/// thread pool, so one slow answer never holds up the next request. Shared by the tests' loopback servers (this
/// file is linked on its own by the benchmarks, so the host lives beside the content server).
/// </summary>
public sealed class LoopbackHttpHost : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Func<HttpListenerContext, Task> answer;
    private readonly Task loop;

    public LoopbackHttpHost(Func<HttpListenerContext, Task> answer)
    {
        this.answer = answer;
        Stopping = stop.Token;
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address without a closing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Cancelled when the host is disposed: answers that wait give up on it.</summary>
    public CancellationToken Stopping { get; }

    private async Task AcceptLoop()
    {
        while (!Stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (Stopping.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }
            _ = Task.Run(() => answer(context));
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { }
        stop.Dispose();
    }
}
