using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Vantor;

/// <summary>One SNTP exchange with one server over IPv4 UDP. Safe to run off the main thread.</summary>
public static class NtpClient
{
    /// <summary>
    /// Resolves the host (first IPv4 address), sends a request and waits up to <paramref name="timeout"/>
    /// for the reply, then answers the server's checked transmit time with the device time at which
    /// the reply arrived. Every failure is an <see cref="NtpException"/>.
    /// </summary>
    public static async Task<NtpReply> QueryAsync(string host, int port, TimeSpan timeout, DateTime earliestValidTime, CancellationToken cancellation = default)
    {
        try
        {
            var address = await ResolveAsync(host, timeout, cancellation).ConfigureAwait(false);
            using var socket = new UdpClient(AddressFamily.InterNetwork);
            socket.Connect(address, port);
            var nonce = RandomNumberGenerator.GetBytes(NtpPacket.TIMESTAMP_LENGTH);
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            deadline.CancelAfter(timeout);
            try
            {
                await socket.SendAsync(NtpPacket.BuildRequest(nonce), deadline.Token).ConfigureAwait(false);
                var reply = await socket.ReceiveAsync(deadline.Token).ConfigureAwait(false);
                // The device clock is read as the reply arrives: checking it and closing the socket
                // take milliseconds that would otherwise be counted into the offset.
                var receivedAt = DeviceClock.utcNow;
                return new NtpReply(NtpPacket.ReadValidatedTime(reply.Buffer, nonce, earliestValidTime, host), receivedAt);
            }
            catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
            {
                throw new NtpException(host, $"no reply within {timeout.TotalMilliseconds:0} ms");
            }
        }
        catch (Exception exception) when (exception is not NtpException and not OperationCanceledException)
        {
            throw new NtpException(host, exception.Message, exception);
        }
    }

    private static async Task<IPAddress> ResolveAsync(string host, TimeSpan timeout, CancellationToken cancellation)
    {
        if (IPAddress.TryParse(host, out var literal) && literal.AddressFamily == AddressFamily.InterNetwork) return literal;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(timeout);
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            throw new NtpException(host, $"the name was not resolved within {timeout.TotalMilliseconds:0} ms");
        }
        return addresses.Length > 0 ? addresses[0] : throw new NtpException(host, "the name has no IPv4 address");
    }
}
