/*
 * Tests the packet code on byte arrays alone, without sockets: building a request, reading a
 * transmit time, and validating a reply against its request. The nonce ties them together, as it
 * goes out as the transmit time and must return as the originate time.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

public class NtpPacketTests
{
    /// <summary>
    /// Only bytes 40 to 47 are filled, which suffices because ReadTransmitTime does not validate
    /// the header.
    /// </summary>
    private static byte[] ReplyWithTransmit(uint seconds, uint fraction)
    {
        var reply = new byte[48];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), seconds);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), fraction);
        return reply;
    }

    /// <summary>
    /// Seconds with the top bit set count from 1900, the others from the 2036 rollover. The
    /// fraction is divided by 2^32, so 0x40000000 is 0.25, and it is cut to milliseconds:
    /// 0xFFFFFFFF gives .999 and does not round up to the next second.
    /// </summary>
    [Theory]
    [InlineData(0x80000000u, 0u, "1968-01-20T03:14:08.0000000Z")]
    [InlineData(3_976_214_400u, 0x40000000u, "2026-01-01T00:00:00.2500000Z")]
    [InlineData(0xFFFFFFFFu, 0xFFFFFFFFu, "2036-02-07T06:28:15.9990000Z")]
    // Past the 2036 rollover the seconds start again from zero.
    [InlineData(0u, 0u, "2036-02-07T06:28:16.0000000Z")]
    [InlineData(60u, 0x80000000u, "2036-02-07T06:29:16.5000000Z")]
    [InlineData(0x7FFFFFFFu, 0u, "2104-02-26T09:42:23.0000000Z")]
    public void TransmitTimeIsBigEndianSecondsInTheNearestEraAndAFractionToTheMillisecond(uint seconds, uint fraction, string expected)
    {
        var time = NtpPacket.ReadTransmitTime(ReplyWithTransmit(seconds, fraction));

        Assert.Equal(expected, time.ToString("O"));
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    [Fact]
    public void SixtySecondsAreReadFromBytesFortyToFortyThreeInNetworkOrder()
    {
        var reply = new byte[48];
        // 0x3C is 60 only when the last byte is the lowest; read the other way round it would be
        // 0x3C000000 seconds.
        reply[40] = 0x00; reply[41] = 0x00; reply[42] = 0x00; reply[43] = 0x3C;

        Assert.Equal(new DateTime(2036, 2, 7, 6, 29, 16, DateTimeKind.Utc), NtpPacket.ReadTransmitTime(reply));
    }

    [Fact]
    public void ARequestIsAClientHeaderAndTheNonceAsTransmitTime()
    {
        byte[] nonce = [1, 2, 3, 4, 5, 6, 7, 8];
        var request = NtpPacket.BuildRequest(nonce);

        Assert.Equal(48, request.Length);
        // In bits 00 011 011: no leap warning, version 3, client mode.
        Assert.Equal(0x1B, request[0]);
        Assert.Equal(nonce, request[40..48]);
        Assert.All(request[1..40], b => Assert.Equal(0, b));
    }

    [Fact]
    public void AMatchingReplyFromASynchronisedServerGivesItsTime()
    {
        var request = NtpPacket.BuildRequest([9, 9, 9, 9, 9, 9, 9, 9]);
        var sent = new DateTime(2026, 6, 1, 12, 0, 0, 250, DateTimeKind.Utc);

        var time = NtpPacket.ReadValidatedTime(LoopbackNtpResponder.Reply(request, sent), request.AsSpan(40, 8), NTPTimeProvider.buildDate, "h");

        Assert.Equal(sent, time);
    }
}
