namespace Vantor.BackendSupport.PlayFabSupport;

/// <summary>What the backend time provider needs of the backend client: its login and its server clock.</summary>
public interface IBackendTimeService
{
    bool isLoggedIn { get; }

    /// <summary>Asks the backend for its current time; exactly one of the two answers follows, on the main thread.</summary>
    void GetTime(Action<DateTime> onServerTime, Action<BackendError> onError);
}
