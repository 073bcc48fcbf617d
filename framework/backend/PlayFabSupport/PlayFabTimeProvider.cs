using Engine.Diagnostics;

namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>
/// The backend's clock as a time provider: each request measures the device clock's offset from the
/// backend's server time, and the time is the device clock corrected by it. Registers itself with the
/// time system when it starts. A request changes the offset only when it succeeds, so requests that
/// overlap (or fail) never erase a good time; only <see cref="ForgetTime"/> does.
/// </summary>
public class PlayFabTimeProvider : BaseBehaviour, ITimeProvider
{
    public const string NAME = "PlayFabClient";

    /// <summary>Failed requests retried after the first attempt.</summary>
    public int retryCount = 3;

    /// <summary>The backend to ask; when none, the one in the service registry.</summary>
    public IBackendTimeService? backend;

    /// <summary>The registered backend client answers the time when no backend is set.</summary>

    protected TimeSpan? currentTimeOffset;

    public string name => NAME;

    public DateTime? currentTime => currentTimeOffset is { } offset ? DeviceClock.utcNow - offset : null;

    protected override void OnStart()
    {
        if (TimeSystem.exists) TimeSystem.instance!.AddTimeProvider(this);
    }

    private static IBackendTimeService? FindRegisteredBackend()
    {
        var registry = ServiceProvider.DefaultProvider;
        if (registry.TryGetService<IBackendTimeService>(out var time)) return time;
        return registry.TryGetService<IPlayFabClient>(out var client) ? client : null;
    }

    public void ForgetTime() => currentTimeOffset = null;

    public void RequestTime(TimeRequestCallback? callback) => RequestTime(callback, retryCount, true);

    /// <summary>
    /// One attempt. An expired login on the attempt that still carries the flag does not count
    /// against the remaining attempts; the chain ends with one call of the callback, which gets no
    /// time when the chain failed.
    /// </summary>
    public void RequestTime(TimeRequestCallback? callback, int attemptsRemaining, bool retryLoginIfTokenFails)
    {
        var service = backend ?? FindRegisteredBackend();
        if (service is null || !service.isLoggedIn)
        {
            callback?.Invoke(null);
            return;
        }

        var answered = false;
        service.GetTime(
            serverTime =>
            {
                if (answered) return;
                answered = true;
                currentTimeOffset = DeviceClock.utcNow - UtcTime.Ensure(serverTime);
                callback?.Invoke(currentTime);
            },
            error =>
            {
                if (answered) return;
                answered = true;
                Log.Error("[PlayfabTimeProvider] [RequestTime] error " + error.codeName + "    error report  " + error.errorReport);
                if (retryLoginIfTokenFails && error.isExpiredLogin) attemptsRemaining++;
                if (attemptsRemaining >= 1) RequestTime(callback, attemptsRemaining - 1, false);
                else callback?.Invoke(null);
            });
    }
}
