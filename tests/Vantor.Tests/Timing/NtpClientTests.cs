/*
 * Sends real queries over loopback to a responder whose reply each test shapes, and checks what
 * the client returns or refuses. Query and QueryReply share the same call and differ only in
 * whether the whole reply or just the server time comes back. Refusals, timeouts and failed name
 * lookups must all surface as NtpException carrying the host that was asked.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

public class NtpClientTests
{
    /// <summary>
    /// Half a second is exact in NTP's binary fraction, so the time survives the trip and can be
    /// compared for equality.
    /// </summary>
    private static readonly DateTime serverTime = new(2026, 6, 1, 12, 30, 15, 500, DateTimeKind.Utc);

    private static async Task<DateTime> Query(LoopbackNtpResponder responder, int timeoutMilliseconds = 2000) =>
        (await QueryReply(responder, timeoutMilliseconds)).serverTime;

    /// <summary>
    /// The build date is passed as the earliest time the client may accept.
    /// </summary>
    private static Task<NtpReply> QueryReply(LoopbackNtpResponder responder, int timeoutMilliseconds = 2000) =>
        NtpClient.QueryAsync(LoopbackNtpResponder.HOST, responder.port, TimeSpan.FromMilliseconds(timeoutMilliseconds), NTPTimeProvider.buildDate);

    [Fact]
    public async Task TheDeviceTimeIsTakenWhenTheReplyArrives()
    {
        var requested = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using var clock = new ManualClock(requested);
        // The clock moves while the request is being answered, so a device time taken at sending
        // would read 12:00:00 instead of 12:00:05.
        using var responder = new LoopbackNtpResponder(request =>
        {
            clock.Advance(TimeSpan.FromSeconds(5)); // the server takes its time to answer
            return LoopbackNtpResponder.Reply(request, serverTime);
        });

        var reply = await QueryReply(responder);

        Assert.Equal(requested.AddSeconds(5), reply.receivedAt);
        // The offset is device minus server: 12:00:05 - 12:30:15.5 gives -30 minutes 10.5 seconds.
        Assert.Equal(requested.AddSeconds(5) - serverTime, reply.deviceOffset);
    }

    [Fact]
    public async Task AGoodReplyGivesTheServersTransmitTimeInUtc()
    {
        using var responder = new LoopbackNtpResponder(request => LoopbackNtpResponder.Reply(request, serverTime));

        var time = await Query(responder);

        Assert.Equal(serverTime, time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
    }

    /// <summary>
    /// Each row is a case name, a function that spoils an otherwise good reply, and text the error
    /// must contain. Bytes 24 to 31 hold the originate time, which must echo the request, and 40 to
    /// 47 the transmit time. The low three header bits are the mode, so 0x23 gives 3 and 0x25 gives
    /// 5, where a server sends 4. Stratum 0 and 16 lie just outside the accepted range, and 47
    /// bytes is one short of a packet.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadReplies => new()
    {
        { "wrong originate", r => { var a = LoopbackNtpResponder.Reply(r, serverTime); a[31] ^= 0xFF; return a; }, "originate time differs" },
        { "no originate", r => { var a = LoopbackNtpResponder.Reply(r, serverTime); a.AsSpan(24, 8).Clear(); return a; }, "originate time differs" },
        { "client mode", r => LoopbackNtpResponder.Reply(r, serverTime, header: 0x23), "mode 3" },
        { "broadcast mode", r => LoopbackNtpResponder.Reply(r, serverTime, header: 0x25), "mode 5" },
        { "stratum 0", r => LoopbackNtpResponder.Reply(r, serverTime, stratum: 0), "stratum 0" },
        { "stratum 16", r => LoopbackNtpResponder.Reply(r, serverTime, stratum: 16), "stratum 16" },
        { "leap alarm", r => LoopbackNtpResponder.Reply(r, serverTime, header: 0xE4), "leap indicator alarm" },
        { "zero transmit", r => { var a = LoopbackNtpResponder.Reply(r, serverTime); a.AsSpan(40, 8).Clear(); return a; }, "no transmit time" },
        { "before the build", r => LoopbackNtpResponder.Reply(r, NTPTimeProvider.buildDate.AddSeconds(-1)), "earlier than this build" },
        { "short reply", r => LoopbackNtpResponder.Reply(r, serverTime)[..47], "47 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public async Task UntrustworthyRepliesAreRefused(string reply, Func<byte[], byte[]> answer, string reason)
    {
        using var responder = new LoopbackNtpResponder(answer);

        var error = await Assert.ThrowsAsync<NtpException>(() => Query(responder));

        // Assert.True is used so that a failure names the case and shows the actual message.
        Assert.True(error.Message.Contains(reason), $"{reply}: {error.Message}");
        Assert.Equal(LoopbackNtpResponder.HOST, error.host);
    }

    [Fact]
    public async Task ASilentServerTimesOut()
    {
        using var responder = new LoopbackNtpResponder(_ => null);

        var error = await Assert.ThrowsAsync<NtpException>(() => Query(responder, timeoutMilliseconds: 50));

        Assert.Contains("no reply within 50 ms", error.Message);
        // The request did arrive, so the timeout came from the silence and not from a query that
        // was never sent.
        Assert.Equal(1, responder.RequestsAfter(1));
    }

    [Fact]
    public async Task AnUnresolvableNameIsAnNtpError()
    {
        // The .invalid top-level domain is reserved and never resolves, so the lookup fails; that
        // failure must be wrapped rather than escape as a socket error.
        var error = await Assert.ThrowsAsync<NtpException>(() =>
            NtpClient.QueryAsync("no-such-host.invalid", 123, TimeSpan.FromMilliseconds(500), NTPTimeProvider.buildDate));

        Assert.Equal("no-such-host.invalid", error.host);
    }
}
