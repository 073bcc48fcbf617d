using Engine.Diagnostics;
using Vantor.BackendSupport.PlayFabSupport;
using Vantor.Tests.Support;

namespace Vantor.Tests.Timing;

/// <summary>A backend that plays a script of answers: "ok" gives the server time, a number fails with that code.</summary>
public sealed class ScriptedBackendTime(params string[] script) : IBackendTimeService
{
    /// <summary>
    /// Both the index of the next script step and the number of calls made so far.
    /// </summary>
    private int next;

    public DateTime serverTime;

    public bool isLoggedIn { get; set; } = true;

    public bool answerTwice;

    public int calls => next;

    public void GetTime(Action<DateTime> onServerTime, Action<BackendError> onError)
    {
        // The step is read before any callback, because a retry made inside onError calls GetTime
        // again and moves next on. A call beyond the end of the script throws, so one request too
        // many does not pass quietly.
        var step = script[next++];
        for (var i = 0; i < (answerTwice ? 2 : 1); i++)
        {
            if (step == "ok") onServerTime(serverTime);
            else onError(new BackendError(int.Parse(step), "Code" + step, "message " + step, "report " + step));
        }
    }
}

/// <summary>A backend whose answers the test gives later, request by request.</summary>
public sealed class DeferredBackendTime : IBackendTimeService
{
    /// <summary>
    /// Entries are kept in request order and not removed, so a request's index stays valid after
    /// others are answered.
    /// </summary>
    private readonly List<(Action<DateTime> Ok, Action<BackendError> Fail)> pending = [];

    public bool isLoggedIn => true;

    public void GetTime(Action<DateTime> onServerTime, Action<BackendError> onError) => pending.Add((onServerTime, onError));

    public void Answer(int request, DateTime serverTime) => pending[request].Ok(serverTime);

    public void Fail(int request) => pending[request].Fail(new BackendError(1123, "ServiceUnavailable", "down"));
}

public class PlayFabTimeProviderTests : EngineFixture
{
    private static readonly DateTime deviceNow = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// An hour behind the device clock, so server time and device time cannot be confused.
    /// </summary>
    private static readonly DateTime serverNow = deviceNow.AddHours(-1);

    private readonly ManualClock clock = new(deviceNow);
    private readonly List<DateTime?> answers = [];

    private PlayFabTimeProvider Provider(IBackendTimeService? backend) =>
        Add<PlayFabTimeProvider>(configure: p => p.backend = backend);

    /// <summary>
    /// Four tries count, and a login error on the first call is not one of them. "1328 1000 1000
    /// 1000 ok" therefore reaches its fifth call and succeeds. In "1074 1328 1000 1000 1000 ok"
    /// only 1074 is free, 1328 is the first counted try, and the provider gives up after five
    /// calls. 1336 on the second call counts like any other error.
    /// </summary>
    [Theory]
    [InlineData("ok", 1, true)]
    [InlineData("1000 ok", 2, true)]
    [InlineData("1000 1000 1000 1000 ok", 4, false)]
    [InlineData("1328 1000 1000 1000 1000 ok", 5, false)]
    [InlineData("1328 1000 1000 1000 ok", 5, true)]
    [InlineData("1074 1328 1000 1000 1000 ok", 5, false)]
    [InlineData("1000 1336 1000 1000 ok", 4, false)]
    public void FailedRequestsAreRetriedAndAnExpiredLoginOnTheFirstTryIsFree(string script, int attempts, bool gotTime)
    {
        var backend = new ScriptedBackendTime(script.Split(' ')) { serverTime = serverNow };
        var provider = Provider(backend);

        provider.RequestTime(answers.Add);

        Assert.Equal(attempts, backend.calls);
        Assert.Equal([gotTime ? serverNow : null], answers);
        var errors = Log.Messages(LogLevel.Error).ToList();
        // Each failed call logs one error, so a script that ends in success logs one fewer than
        // its calls.
        Assert.Equal(attempts - (gotTime ? 1 : 0), errors.Count);
        Assert.All(errors, e => Assert.StartsWith("[PlayfabTimeProvider] [RequestTime] error Code", e));
    }

    [Fact]
    public void TheMeasuredOffsetFollowsTheDeviceClockUntilForgotten()
    {
        // The server time is handed over as local time, and the provider must still report UTC:
        // 09:00 becomes 09:05 after the clock advances.
        var provider = Provider(new ScriptedBackendTime("ok") { serverTime = serverNow.ToLocalTime() });
        provider.RequestTime(null);

        clock.Advance(TimeSpan.FromMinutes(5));

        Assert.Equal(serverNow.AddMinutes(5), provider.currentTime);
        Assert.Equal(DateTimeKind.Utc, provider.currentTime!.Value.Kind);
        provider.ForgetTime();
        Assert.Null(provider.currentTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutALoginOrABackendTheAnswerIsAtOnceWithoutTime(bool hasBackend)
    {
        var backend = hasBackend ? new ScriptedBackendTime("ok") { isLoggedIn = false } : null;
        var provider = Provider(backend);

        provider.RequestTime(answers.Add);

        Assert.Equal([null], answers);
        Assert.Equal(0, backend?.calls ?? 0);
    }

    /// <summary>
    /// The first row uses up the four counted tries; the second needs five errors, since its first
    /// one is free.
    /// </summary>
    [Theory]
    [InlineData("1000 1000 1000 1000")]
    [InlineData("1328 1328 1328 1328 1328")]
    public void AFailedRequestKeepsTheTimeAnEarlierRequestMeasured(string failures)
    {
        var backend = new ScriptedBackendTime(["ok", .. failures.Split(' ')]) { serverTime = serverNow };
        var provider = Provider(backend);
        provider.RequestTime(null);

        provider.RequestTime(answers.Add);

        // The caller is told that this request failed, yet the offset measured earlier stays in
        // use.
        Assert.Equal([null], answers);
        Assert.Equal(serverNow, provider.currentTime);
    }

    [Fact]
    public void OverlappingRequestsLeaveTheTimeOfTheLastSuccess()
    {
        var backend = new DeferredBackendTime();
        var provider = Provider(backend);
        // Both requests go out before either is answered, so the later failure of request 1 must
        // not erase what request 0 measured.
        provider.RequestTime(answers.Add, 0, false);
        provider.RequestTime(answers.Add, 0, false);

        backend.Answer(0, serverNow);
        backend.Fail(1);

        Assert.Equal([serverNow, null], answers);
        Assert.Equal(serverNow, provider.currentTime);
    }

    [Fact]
    public void ABackendAnsweringTwiceIsHeardOnce()
    {
        // The first call fails twice, but only one retry may follow: a second one would run past
        // the two-step script. The doubled success must likewise reach the caller once.
        var provider = Provider(new ScriptedBackendTime("1000", "ok") { serverTime = serverNow, answerTwice = true });

        provider.RequestTime(answers.Add);

        Assert.Equal([serverNow], answers);
    }

    [Fact]
    public void ItRegistersWithTheTimeSystemAndServesAsItsActiveProvider()
    {
        // The provider added below gets no backend from the test, so it has to find this
        // registered one.
        ServiceProvider.DefaultProvider.AddService<IBackendTimeService>(new ScriptedBackendTime("ok") { serverTime = serverNow });
        AddLoader();
        var system = Add<TimeSystem>(configure: s => s._activeTimeProviderName = PlayFabTimeProvider.NAME);
        var provider = Add<PlayFabTimeProvider>();
        Host.RunFrame();
        Assert.Same(provider, system.GetTimeProvider(PlayFabTimeProvider.NAME));

        // Becoming ready may take several frames, so frames run until the status changes or
        // RunUntil gives up.
        Assert.True(Host.RunUntil(() => system.systemStatus == SystemStatus.ready));

        Assert.Equal(serverNow, TimeSystem.trustedTime);
    }

    public override void Dispose()
    {
        clock.Dispose();
        base.Dispose();
    }
}
