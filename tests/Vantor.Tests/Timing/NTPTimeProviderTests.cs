/*
 * Tests the network time provider against a responder on the loopback address, with a manual
 * device clock. A request starts a download on a worker, and its result reaches the provider and
 * the callbacks only when a later frame runs, so tests call RequestTime, then FinishDownload, then
 * look at the answers. Where the state during a download matters, the responder is held back by an
 * event until the test releases it.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

/// <summary>
/// Has no behaviour of its own; the provider needs a component in the scene to run its step routine
/// on.
/// </summary>
public sealed class RoutineHostComponent : Component;

public class NTPTimeProviderTests : EngineFixture
{
    private static readonly DateTime deviceNow = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Lies 90 seconds behind the device clock, so a provider that returned device time would be
    /// noticed.
    /// </summary>
    private static readonly DateTime networkNow = new(2026, 12, 26, 9, 58, 30, DateTimeKind.Utc);

    private readonly ManualClock clock = new(deviceNow);
    private readonly List<DateTime?> answers = [];

    private NTPTimeProvider Provider(NtpSettings settings) => new(Add<RoutineHostComponent>(), settings);

    /// <summary>A server that answers only once released, so the test can look at the provider mid-download.</summary>
    private static LoopbackNtpResponder HeldResponder(ManualResetEventSlim release) => new(r =>
    {
        // The wait is bounded, so a test that fails before releasing the event cannot block the
        // responder for good.
        release.Wait(TimeSpan.FromSeconds(10));
        return LoopbackNtpResponder.Reply(r, networkNow);
    });

    /// <summary>Lets the worker finish, then runs the frame in which the step routine sees it.</summary>
    private void FinishDownload(NTPTimeProvider provider)
    {
        // Waiting for the worker alone is not enough, because the callbacks run in the frame that
        // follows; the bound turns a stuck download into a failed assertion.
        Assert.True(provider.download!.Wait(TimeSpan.FromSeconds(10)));
        Host.RunFrame();
    }

    [Fact]
    public void AGoodReplySetsTheOffsetAndTheTimeThenFollowsTheDeviceClock()
    {
        using var release = new ManualResetEventSlim();
        using var responder = HeldResponder(release);
        var provider = Provider(responder.Settings());

        provider.RequestTime(answers.Add);
        // The reply is still held here, so this check cannot race with the answer.
        Assert.Null(provider.currentTime);
        release.Set();
        FinishDownload(provider);

        Assert.Equal([networkNow], answers);
        clock.Advance(TimeSpan.FromSeconds(10));
        // The offset stays at -90 seconds: the device now shows 10:00:10, so the provider must
        // give 09:58:40 without asking again.
        Assert.Equal(networkNow.AddSeconds(10), provider.currentTime);
        Assert.Equal(DateTimeKind.Utc, provider.currentTime!.Value.Kind);

        provider.ForgetTime();
        Assert.Null(provider.currentTime);
    }

    [Theory]
    [InlineData(5, 1000, "stratum 0")]
    [InlineData(2, 30, "no reply within 30 ms")]
    public void WhenEveryAttemptFailsTheAnswerHasNoTimeAndEachFailureIsLoggedOnce(int attempts, int timeout, string reason)
    {
        // Returning null leaves the request unanswered, which drives the timeout case; the other
        // case replies at once with a stratum that is refused.
        using var responder = new LoopbackNtpResponder(r => reason.StartsWith("stratum") ? LoopbackNtpResponder.Reply(r, networkNow, stratum: 0) : null);
        var provider = Provider(responder.Settings(attempts, timeout));

        provider.RequestTime(answers.Add);
        FinishDownload(provider);

        Assert.Equal([null], answers);
        Assert.Null(provider.currentTime);
        Assert.Equal(attempts, responder.RequestsAfter(attempts));
        var failures = Log.Messages(LogLevel.Exception).ToList();
        Assert.Equal(attempts, failures.Count);
        Assert.All(failures, m => Assert.StartsWith("[NTPTimeProvider] A network time attempt failed", m));
        Assert.All(failures, m => Assert.Contains(reason, m));
    }

    [Fact]
    public void AFailedAttemptIsFollowedByTheNextOne()
    {
        // The responder's callback runs off the test thread, hence the interlocked counter. Only
        // the first reply is bad: 0xE4 is 11 100 100 in bits, a leap indicator of 3 (alarm),
        // version 4 and server mode.
        var replies = 0;
        using var responder = new LoopbackNtpResponder(r => Interlocked.Increment(ref replies) == 1
            ? LoopbackNtpResponder.Reply(r, networkNow, header: 0xE4)
            : LoopbackNtpResponder.Reply(r, networkNow));
        var provider = Provider(responder.Settings(attempts: 5));

        provider.RequestTime(answers.Add);
        FinishDownload(provider);

        Assert.Equal([networkNow], answers);
        Assert.Equal(2, responder.RequestsAfter(2));
        Assert.Contains("leap indicator alarm", Assert.Single(Log.Messages(LogLevel.Exception)));
    }

    [Fact]
    public void AfterAFailedAttemptTheNextOneGoesToAnotherServer()
    {
        // Nothing listens on the second loopback address, so the first server refuses at once. The answering
        // server's bound leaves room for a loaded machine (one second was seen to run out): it answers at once too.
        using var responder = new LoopbackNtpResponder(r => LoopbackNtpResponder.Reply(r, networkNow));
        var settings = responder.Settings(attempts: 2, timeoutMilliseconds: 4000);
        settings.servers = ["127.0.0.2", LoopbackNtpResponder.HOST];

        // With two servers and two attempts, a download succeeds every time only if the retry
        // changes server. Picking independently at random would fail one download in four, so
        // twelve successes in a row would happen only about 3 times in 100.
        for (var download = 0; download < 12; download++)
        {
            var provider = Provider(settings);
            provider.RequestTime(answers.Add);
            FinishDownload(provider);
        }

        Assert.Equal(Enumerable.Repeat<DateTime?>(networkNow, 12), answers);
        // Refused attempts never reach this responder, so it sees exactly one request per
        // download.
        Assert.Equal(12, responder.RequestsAfter(12));
    }

    [Fact]
    public void RequestsMadeDuringADownloadAreAnsweredByIt()
    {
        using var release = new ManualResetEventSlim();
        using var responder = HeldResponder(release);
        var provider = Provider(responder.Settings());

        provider.RequestTime(answers.Add);
        // Made while the first reply is held, so it must join the running download: two answers,
        // but one request at the server.
        provider.RequestTime(answers.Add);
        Assert.True(provider.isDownloading);
        release.Set();
        FinishDownload(provider);

        Assert.Equal([networkNow, networkNow], answers);
        Assert.Equal(1, responder.RequestsAfter(1));
        Assert.False(provider.isDownloading);
    }

    [Fact]
    public void ANewRequestDropsTheOldTimeUntilItIsAnswered()
    {
        // Starts released so that the first download passes freely; the later Reset holds the
        // second one, which makes the cleared time visible before the new answer.
        using var release = new ManualResetEventSlim(initialState: true);
        using var responder = HeldResponder(release);
        var provider = Provider(responder.Settings());
        provider.RequestTime(null);
        FinishDownload(provider);
        Assert.NotNull(provider.currentTime);

        release.Reset();
        provider.RequestTime(answers.Add);
        Assert.Null(provider.currentTime);
        release.Set();
        FinishDownload(provider);

        Assert.Equal([networkNow], answers);
    }

    public override void Dispose()
    {
        clock.Dispose();
        base.Dispose();
    }
}
