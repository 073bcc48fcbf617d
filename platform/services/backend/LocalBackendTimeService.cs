using Vantor;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// The desktop stand-in for the backend's clock: the local machine plays the server, so its time is
/// the device clock, moved by <see cref="serverClockOffset"/> to try out a server that disagrees.
/// It answers at once.
/// </summary>
public sealed class LocalBackendTimeService : IBackendTimeService
{
    public bool isLoggedIn { get; set; } = true;

    /// <summary>How far the pretend server's clock runs ahead of the device.</summary>
    public TimeSpan serverClockOffset;

    public void GetTime(Action<DateTime> onServerTime, Action<BackendTimeError> onError)
    {
        if (!isLoggedIn)
        {
            onError(new BackendTimeError(BackendTimeError.NOT_AUTHENTICATED, "NotAuthenticated", "The player is not logged in"));
            return;
        }
        onServerTime(DeviceClock.utcNow + serverClockOffset);
    }
}
