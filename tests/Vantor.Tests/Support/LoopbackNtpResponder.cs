using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Vantor.Tests.Support;

/// <summary>
/// A time server of the test's own on 127.0.0.1 (an ephemeral port): each request is answered with
/// whatever <see cref="answer"/> builds from it, or not at all when it gives none.
/// </summary>
public sealed class LoopbackNtpResponder : IDisposable
{
    public const byte SERVER_HEADER = 0x24; // leap 0, version 4, mode 4
    public const string HOST = "127.0.0.1";

    private static readonly DateTime epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int requests;

    public LoopbackNtpResponder(Func<byte[], byte[]?> answer)
    {
        this.answer = answer;
        port = ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
        loop = Task.Run(ServeAsync);
    }

    public Func<byte[], byte[]?> answer { get; set; }

    public int port { get; }

    public int requestCount => Volatile.Read(ref requests);

    /// <summary>
    /// The request count once at least <paramref name="expected"/> requests were served, or after 5 s:
    /// the client may give up on a request before this server's loop has counted it.
    /// </summary>
    public int RequestsAfter(int expected)
    {
        SpinWait.SpinUntil(() => requestCount >= expected, TimeSpan.FromSeconds(5));
        return requestCount;
    }

    /// <summary>A well-formed reply to the request carrying the time.</summary>
    public static byte[] Reply(byte[] request, DateTime time, byte header = SERVER_HEADER, byte stratum = 2)
    {
        var reply = new byte[48];
        reply[0] = header;
        reply[1] = stratum;
        request.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
        WriteTimestamp(reply.AsSpan(32), time);
        WriteTimestamp(reply.AsSpan(40), time);
        return reply;
    }

    public static void WriteTimestamp(Span<byte> target, DateTime time)
    {
        var ticks = (time - epoch).Ticks;
        var seconds = (uint)(ticks / TimeSpan.TicksPerSecond);
        var fraction = (uint)(((ulong)(ticks % TimeSpan.TicksPerSecond) << 32) / TimeSpan.TicksPerSecond);
        BinaryPrimitives.WriteUInt32BigEndian(target, seconds);
        BinaryPrimitives.WriteUInt32BigEndian(target[4..], fraction);
    }

    public NtpSettings Settings(int attempts = 1, int timeoutMilliseconds = 2000) => new()
    {
        servers = [HOST],
        port = port,
        attempts = attempts,
        receiveTimeoutMilliseconds = timeoutMilliseconds,
    };

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try
            {
                request = await socket.ReceiveAsync(stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested) return;
                continue;
            }
            Interlocked.Increment(ref requests);
            if (answer(request.Buffer) is { } reply) await socket.SendAsync(reply, request.RemoteEndPoint);
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        socket.Dispose();
        stop.Dispose();
    }
}
