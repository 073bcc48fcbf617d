using System.Buffers.Binary;

namespace Vantor;

/// <summary>
/// The 48-byte SNTP message: building a client request and reading and checking a server's reply.
/// Timestamps are 32-bit seconds since 1900-01-01 UTC and a 32-bit fraction, both big-endian.
/// </summary>
public static class NtpPacket
{
    public const int LENGTH = 48;
    public const int INDEX_ORIGINATE_TIME = 24;
    public const int INDEX_TRANSMIT_TIME = NTPTimeProvider.INDEX_SERVER_TIME_SECONDS;
    public const int TIMESTAMP_LENGTH = 8;

    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte CLIENT_HEADER = 0x1B;
    public const int MODE_SERVER = 4;
    public const int LEAP_ALARM = 3;
    public const int MIN_STRATUM = 1;
    public const int MAX_STRATUM = 15;

    public static readonly DateTime epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A client request carrying the nonce as its transmit time. A server copies that field into its
    /// reply's originate time, which is how a reply is matched to this request.
    /// </summary>
    public static byte[] BuildRequest(ReadOnlySpan<byte> nonce)
    {
        if (nonce.Length != TIMESTAMP_LENGTH) throw new ArgumentException("The nonce must be 8 bytes", nameof(nonce));
        var request = new byte[LENGTH];
        request[0] = CLIENT_HEADER;
        nonce.CopyTo(request.AsSpan(INDEX_TRANSMIT_TIME));
        return request;
    }

    /// <summary>
    /// The server's transmit time, to the millisecond, in UTC. The reply must hold at least 48 bytes.
    /// The seconds field wraps in February 2036: with its top bit clear it counts from that rollover,
    /// which reads times from 1968 to 2104 correctly.
    /// </summary>
    public static DateTime ReadTransmitTime(ReadOnlySpan<byte> reply)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[NTPTimeProvider.INDEX_SERVER_TIME_SECONDS..]);
        if ((seconds & 0x8000_0000UL) == 0) seconds += 1UL << 32;
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[NTPTimeProvider.INDEX_SERVER_TIME_SECONDS_FRAC..]);
        var milliseconds = (long)(seconds * 1000 + ((fraction * 1000) >> 32));
        return epoch.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>
    /// The reply's transmit time when the reply answers this request (originate time = nonce) from a
    /// synchronised server (mode 4, stratum 1–15, no leap alarm, a transmit time set) and is not
    /// earlier than <paramref name="earliestValidTime"/>; otherwise an <see cref="NtpException"/>.
    /// </summary>
    public static DateTime ReadValidatedTime(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> nonce, DateTime earliestValidTime, string host)
    {
        if (reply.Length < LENGTH) throw new NtpException(host, $"the reply has {reply.Length} bytes, fewer than {LENGTH}");
        var leap = reply[0] >> 6;
        var mode = reply[0] & 0x7;
        var stratum = reply[1];
        if (mode != MODE_SERVER) throw new NtpException(host, $"the reply is not from a server (mode {mode})");
        if (!reply.Slice(INDEX_ORIGINATE_TIME, TIMESTAMP_LENGTH).SequenceEqual(nonce))
            throw new NtpException(host, "the reply does not answer this request (its originate time differs)");
        if (leap == LEAP_ALARM) throw new NtpException(host, "the server's clock is not synchronised (leap indicator alarm)");
        if (stratum is < MIN_STRATUM or > MAX_STRATUM) throw new NtpException(host, $"the server's stratum {stratum} is unusable");
        if (BinaryPrimitives.ReadUInt64BigEndian(reply[INDEX_TRANSMIT_TIME..]) == 0)
            throw new NtpException(host, "the reply carries no transmit time");
        var time = ReadTransmitTime(reply);
        if (time < earliestValidTime)
            throw new NtpException(host, $"the time {time:O} is earlier than this build ({earliestValidTime:O})");
        return time;
    }
}
