/*
 * Checks how TimeSystem picks a time provider, when it turns ready or failed, and which times it
 * announces. The constructor subscribes to the time message before a system exists; Start then
 * adds the system and runs frames until it has begun to initialise. From there the tests compare
 * the recorded announcements and status changes with TimeSystem.trustedTime. Network cases talk to
 * a loopback responder and depend on an order: wait for the download with FinishNtp, then run one
 * frame, and only then assert.
 */
using Engine;
using Engine.Device;
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

public class TimeSystemTests : EngineFixture, IMessageObserver
{
    private static readonly DateTime deviceNow = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Lies 90 seconds before deviceNow, so an asserted time shows which of the two sources it came
    /// from.
    /// </summary>
    private static readonly DateTime networkNow = new(2026, 12, 26, 9, 58, 30, DateTimeKind.Utc);

    /// <summary>
    /// Field initialisers run before the base constructor, so the manual clock is in place before
    /// EngineFixture sets anything up.
    /// </summary>
    private readonly ManualClock clock = new(deviceNow);
    /// <summary>
    /// Keeps nulls as entries: a list holding one null means a message without a time, an empty
    /// list means no message.
    /// </summary>
    private readonly List<DateTime?> announced = [];
    private readonly List<(SystemStatus Status, long Frame)> statuses = [];
    /// <summary>
    /// Stays at -1 until the initializing status is seen, which is what Start waits for.
    /// </summary>
    private long initializedInFrame = -1;

    public TimeSystemTests()
    {
        // Registered ahead of Start so that the first announcement is caught. A message without a
        // time falls back to null and is still recorded.
        Messenger.RegisterObserver(TimeSystem.MESSAGE_TIME_CHANGED, this,
            p => announced.Add(p.GetValue<DateTime?>(TimeSystem.PARAM_CURRENT_TIME, null)));
    }

    private TimeSystem Start(string activeProvider, NtpSettings? ntp = null)
    {
        AddLoader();
        var system = Add<TimeSystem>(configure: s =>
        {
            // The name and the NTP settings have to be set here, because the system uses them when
            // it initialises.
            s._activeTimeProviderName = activeProvider;
            if (ntp is not null) s.ntpSettings = ntp;
        });
        // The status handler is attached after this frame, so a change of status during it would
        // not be recorded.
        Host.RunFrame();
        system.onSystemStatusChanged += (_, status) =>
        {
            statuses.Add((status, Time.FrameCount));
            if (status == SystemStatus.initializing) initializedInFrame = Time.FrameCount;
        };
        // Returns once initializing was seen, whatever followed. With the device the system is
        // already ready by then; with a held-back network reply it is still initializing.
        Assert.True(Host.RunUntil(() => initializedInFrame >= 0));
        return system;
    }

    private static void FinishNtp(TimeSystem system)
    {
        var ntp = Assert.IsType<NTPTimeProvider>(system.GetTimeProvider(NTPTimeProvider.NAME));
        // The download runs in real time, not in frames, hence the wait of up to 10 seconds. A
        // request must have begun, or download is null. The result reaches the system in the next
        // frame, which the caller has to run.
        Assert.True(ntp.download!.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void WithTheDeviceActiveTheSystemIsReadyInTheFrameItInitialisesAndAnnouncesTheTime()
    {
        var system = Start(DeviceTimeProvider.NAME);

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        // The last status is ready and carries the same frame number as initializing, so no extra
        // frame passed between the two.
        Assert.Equal((SystemStatus.ready, initializedInFrame), statuses[^1]);
        Assert.Equal([deviceNow], announced);
        Assert.Equal(deviceNow, TimeSystem.trustedTime);
        Assert.IsType<DeviceTimeProvider>(system.timeProvider);
    }

    /// <summary>
    /// "device" differs from the provider name "Device" only in case and still fails, so the lookup
    /// of the active name is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Sundial")]
    [InlineData("device")]
    public void AnActiveNameWithoutAProviderFailsTheSystem(string activeProvider)
    {
        var system = Start(activeProvider);

        Assert.Equal(SystemStatus.failed, system.systemStatus);
        Assert.True(Log.Contains("[TimeSystem] No default time provider was set. Consider using \"Device\" or \"NTP\".", LogLevel.Error));
        Assert.Empty(announced);
        Assert.Null(system.timeProvider);
        Assert.Null(TimeSystem.trustedTime);
    }

    [Fact]
    public void WithNetworkTimeActiveTheSystemWaitsForTheDownloadAndAnnouncesTheNetworkTime()
    {
        // Declared before the responder so that it is disposed after it: the reply handler may
        // still be waiting on this event.
        using var release = new ManualResetEventSlim();
        using var responder = new LoopbackNtpResponder(r =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return LoopbackNtpResponder.Reply(r, networkNow);
        });
        var system = Start(NTPTimeProvider.NAME, responder.Settings());
        // The reply is held back during these frames, so the system must stay in initializing and
        // offer no time.
        Host.RunFrames(3);
        Assert.Equal(SystemStatus.initializing, system.systemStatus);
        Assert.Null(TimeSystem.trustedTime);

        release.Set();
        FinishNtp(system);
        Host.RunFrame();

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Equal([networkNow], announced);
        Assert.Equal(networkNow, TimeSystem.trustedTime);
    }

    [Fact]
    public void WithoutANetworkTheSystemIsReadyAfterTheLastAttemptAndAnnouncesNoTime()
    {
        // The handler returns null for each request, so no attempt gets a time and each one leaves
        // an exception in the log.
        using var responder = new LoopbackNtpResponder(_ => null);
        // Five attempts of 20 ms take about 100 ms, far below the 10 seconds that FinishNtp
        // allows.
        var system = Start(NTPTimeProvider.NAME, responder.Settings(attempts: 5, timeoutMilliseconds: 20));

        FinishNtp(system);
        Host.RunFrame();

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        // One announcement is still made, with null as its time: listeners learn that the attempt
        // is over.
        Assert.Equal([null], announced);
        Assert.Null(TimeSystem.trustedTime);
        Assert.Equal(5, responder.RequestsAfter(5));
        Assert.Equal(5, Log.Messages(LogLevel.Exception).Count());
    }

    [Fact]
    public void LosingFocusWithNetworkTimeForgetsTheTimeAndRegainingItAsksAgain()
    {
        using var responder = new LoopbackNtpResponder(r => LoopbackNtpResponder.Reply(r, networkNow));
        var system = Start(NTPTimeProvider.NAME, responder.Settings());
        FinishNtp(system);
        Host.RunFrame();

        ApplicationInfo.RaiseFocusChanged(false);
        Assert.Null(TimeSystem.trustedTime);
        ApplicationInfo.RaiseFocusChanged(true);
        // Regaining focus starts a second download, so the wait and the frame after it are needed
        // again.
        FinishNtp(system);
        Host.RunFrame();

        // One request comes from the start and one from regaining focus; losing focus sends none.
        Assert.Equal(2, responder.RequestsAfter(2));
        Assert.Equal([networkNow, networkNow], announced);
        Assert.Equal(networkNow, TimeSystem.trustedTime);
    }

    /// <summary>
    /// In the first row the time is put back between the two focus events, so regaining focus finds
    /// one and asks for nothing. In the second row the time stays forgotten, so a request follows.
    /// </summary>
    [Theory]
    [InlineData(true, "forget")]
    [InlineData(false, "forget request")]
    public void RegainingFocusAsksOnlyAProviderThatHasNoTime(bool keepsTimeWhenForgetting, string expectedCalls)
    {
        var system = Start(DeviceTimeProvider.NAME);
        var provider = new RecordingTimeProvider("Recording") { time = deviceNow };
        system.AddTimeProvider(provider);
        system.ChangeProvider("Recording");
        // Drops the calls that ChangeProvider caused, leaving only those made by the focus events.
        provider.calls.Clear();

        ApplicationInfo.RaiseFocusChanged(false);
        if (keepsTimeWhenForgetting) provider.time = deviceNow;
        ApplicationInfo.RaiseFocusChanged(true);

        Assert.Equal(expectedCalls, string.Join(" ", provider.calls));
    }

    [Fact]
    public void RegainingFocusWithTheDeviceActiveAnnouncesNothing()
    {
        Start(DeviceTimeProvider.NAME);

        ApplicationInfo.RaiseFocusChanged(false);
        // The device still has its time after focus is lost, so regaining focus has nothing to ask
        // and the start's announcement remains the only one.
        Assert.Equal(deviceNow, TimeSystem.trustedTime);
        ApplicationInfo.RaiseFocusChanged(true);

        Assert.Single(announced);
    }

    [Fact]
    public void ChangingProviderAsksTheNewOneAndAnnouncesItsAnswer()
    {
        var system = Start(DeviceTimeProvider.NAME);
        var fixedTime = new FixedTimeProvider { currentTime = new DateTime(2027, 3, 1, 8, 0, 0, DateTimeKind.Utc) };
        system.AddTimeProvider(fixedTime);

        system.ChangeProvider(FixedTimeProvider.NAME);
        // No frame is run after ChangeProvider: the provider is asked and its answer announced
        // within the call.
        Assert.Equal([deviceNow, fixedTime.currentTime], announced);
        Assert.Same(fixedTime, system.timeProvider);

        // An unknown name leaves the system without a provider or a time, and does so silently:
        // the count of announcements stays at 2.
        system.ChangeProvider("Sundial");
        Assert.Null(system.timeProvider);
        Assert.Null(TimeSystem.trustedTime);
        Assert.Equal(2, announced.Count);
    }

    [Fact]
    public void AnAnswerWithoutTimeStillMakesTheSystemReady()
    {
        // No provider called "Late" is registered yet, so the start fails; the provider is added
        // afterwards.
        var system = Start("Late");
        Assert.Equal(SystemStatus.failed, system.systemStatus);
        var late = new RecordingTimeProvider("Late") { answerAtOnce = false };
        system.AddTimeProvider(late);

        system.ChangeProvider("Late");
        // With answerAtOnce off the callback is kept in pending. Calling it with null is an answer
        // without a time, and it takes the system from failed to ready.
        late.pending!(null);

        Assert.Equal(SystemStatus.ready, system.systemStatus);
        Assert.Equal([null], announced);
    }

    /// <summary>
    /// "NTP" is found although the device is active, so both providers are registered whichever one
    /// is in use. A null name is accepted and finds nothing.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Unknown", false)]
    [InlineData("Device", true)]
    [InlineData("NTP", true)]
    public void ProvidersAreFoundByTheirExactName(string? name, bool found)
    {
        var system = Start(DeviceTimeProvider.NAME);
        Assert.Equal(found, system.GetTimeProvider(name) is not null);
    }

    [Fact]
    public void AddingAProviderReplacesOneOfTheSameName()
    {
        var system = Start(DeviceTimeProvider.NAME);
        var replacement = new RecordingTimeProvider(DeviceTimeProvider.NAME) { time = networkNow };

        system.AddTimeProvider(replacement);

        // The replaced provider was the active one, and the new one takes over without a call to
        // ChangeProvider.
        Assert.Same(replacement, system.timeProvider);
        Assert.Equal(networkNow, TimeSystem.trustedTime);
    }

    [Fact]
    public void WithoutATimeSystemThereIsNoTrustedTime() => Assert.Null(TimeSystem.trustedTime);

    public override void Dispose()
    {
        // The focus state is reached through a static class, so a test that stops between losing
        // and regaining focus must not pass the lost state on to the next.
        ApplicationInfo.RaiseFocusChanged(true);
        clock.Dispose();
        base.Dispose();
    }
}
