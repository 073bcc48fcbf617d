using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.BackendSupport.Core;

namespace Vantor.DravikBackend;

/// <summary>
/// The studio backend system: logs in when the game starts, retries a failed login with a growing
/// delay, fetches the event list once logged in (asking again, with a growing delay, when that
/// fails), and offers the events, score upload and leaderboard queries to the game. It reports ready after the first login answer either way, so
/// the start never waits on the backend beyond that.
/// </summary>
public class DravikBackendSystem : BehaviourSystemWithExplicitDependencies<DravikBackendSystem>
{
    public const int MAX_LOGIN_RETRY = 100;

    public DravikBackendData dataSettings = new();

    /// <summary>The last non-empty event list received.</summary>
    public List<EventObject> CurrentEvents = [];

    /// <summary>Seconds the next login retry waits.</summary>
    public float hearbeat;

    public int retryCount;

    /// <summary>Seconds the next event-list retry waits; back to 0 once a list arrives.</summary>
    public float eventListRetryDelay;

    /// <summary>An event-list retry is waiting to be sent.</summary>
    public bool isEventListRetryPending { get; private set; }

    private bool subscribed;

    public override void InitializeSystem()
    {
        systemStatus = SystemStatus.initializing;
        // Subscribed before the login starts, so no answer can come before its handler.
        if (!subscribed)
        {
            dataSettings.OnLoginSuccess += OnLoginSucceeded;
            dataSettings.OnLoginFailed += OnLoginFailedEvent;
            subscribed = true;
        }
        BeginLogin();
    }

    /// <summary>Starts the first login; a subclass may wait for the server's address first.</summary>
    protected virtual void BeginLogin() => dataSettings.Login(false);

    private void OnLoginSucceeded(object sender, BackenServiceEventArgs args) => SuccessLoginHandler(sender, args);

    private void OnLoginFailedEvent(object sender, BackenServiceEventArgs args) => FailsLoginHandler(sender, args);

    public virtual void FailsLoginHandler(object sender, BackenServiceEventArgs args)
    {
        // The error's text may quote the answer's body, so only the fact and the retry are logged.
        Log.Warning($"[DravikBackendSystem] The login failed; retry {retryCount + 1} in {hearbeat + dataSettings.retryConnectDelay}s");
        systemStatus = SystemStatus.ready;
        hearbeat += dataSettings.retryConnectDelay;
        retryCount++;
        if (retryCount < MAX_LOGIN_RETRY && EngineObject.IsLive(this)) StartRoutine(RetryLogin(hearbeat));
    }

    private IEnumerator RetryLogin(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        dataSettings.Login(false);
    }

    public virtual void SuccessLoginHandler(object sender, BackenServiceEventArgs args)
    {
        systemStatus = SystemStatus.ready;
        GetEvents(OnGetEventsHandler);
    }

    public virtual void OnGetEventsHandler(bool success, List<EventObject>? events)
    {
        if (!success)
        {
            ScheduleEventListRetry("Could not get the event list", LogLevel.Warning);
            return;
        }
        // An answer's list may hold empty entries; they are no events.
        var listed = events?.Where(e => e is not null).ToList();
        if (listed is { Count: > 0 }) CurrentEvents = listed;
        // A server in maintenance lists nothing: without a list in hand, ask again until it lists events.
        if (CurrentEvents.Count == 0) ScheduleEventListRetry("No event is listed", LogLevel.Log);
        else eventListRetryDelay = 0;
    }

    /// <summary>
    /// One failed or empty answer must not leave the events gone until the next start: the list is asked for
    /// again, each wait a login retry step longer than the last. One retry waits at a time; a login that
    /// succeeds meanwhile fetches the list itself, and the retry then asks only while logged in.
    /// </summary>
    private void ScheduleEventListRetry(string what, LogLevel level)
    {
        if (isEventListRetryPending || !EngineObject.IsLive(this))
        {
            Log.Write(level, $"[DravikBackendSystem] {what}");
            return;
        }
        eventListRetryDelay += Math.Max(dataSettings.retryConnectDelay, 1);
        Log.Write(level, $"[DravikBackendSystem] {what}; asking again in {eventListRetryDelay}s");
        isEventListRetryPending = true;
        StartRoutine(RetryEventList(eventListRetryDelay));
    }

    private IEnumerator RetryEventList(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        isEventListRetryPending = false;
        if (dataSettings.isLogin) GetEvents(OnGetEventsHandler);
    }

    public virtual void OnGetLeaderboard(bool success, LeadersResponse? response)
    {
        if (response is null) return;
        Log.Info($"[DravikBackendSystem] Board of at most {response.GroupLimit}, {response.Leaders.Count} listed");
    }

    public virtual void OnAddScoreCompleted(bool success, AddScoreResponse? response)
    {
        if (response?.User is { } user) Log.Info($"[DravikBackendSystem] Score added, place {user.Position}");
    }

    public void OnGetLeaderboardUserCompleted(bool success, GetUserLeaderboardResponse? response)
    {
        if (response is null) return;
        Log.Info($"[DravikBackendSystem] Board of at most {response.GroupLimit}, place {response.User?.Position}");
    }

    public virtual void GetEvents(Action<bool, List<EventObject>?>? callback) => dataSettings.GetEvents(callback);

    public virtual void GetLeader(string leaderID, Action<bool, LeadersResponse?>? callback) => dataSettings.GetLeaderboard(leaderID, callback);

    public virtual void AddScore(string leaderID, long score, Action<bool, AddScoreResponse?>? callback) => dataSettings.AddScore(leaderID, score, callback);

    public virtual void GetUserScoreByPosition(string leaderID, int position, Action<bool, GetUserByPositionResponse?>? callback) =>
        dataSettings.GetUserScoreByPosition(leaderID, position, callback);

    public virtual void GetLeaderboardUser(string leaderID, Action<bool, GetUserLeaderboardResponse?>? callback) =>
        dataSettings.GetLeaderboardUser(leaderID, callback);

    /// <summary>The listed events whose window holds the trusted time now, in list order.</summary>
    public virtual IEnumerable<EventObject> GetActiveEvents()
    {
        foreach (var listed in CurrentEvents)
            if (listed.isTimeWithinWindow) yield return listed;
    }

    public virtual EventObject? GetActiveEventByID(string? id)
    {
        foreach (var active in GetActiveEvents())
            if (active.EventID == id) return active;
        return null;
    }

    protected override void OnApplicationQuit()
    {
        if (dataSettings.isLogin) dataSettings.Logout();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            dataSettings.OnLoginSuccess -= OnLoginSucceeded;
            dataSettings.OnLoginFailed -= OnLoginFailedEvent;
            subscribed = false;
        }
        base.OnDestroy();
    }
}
