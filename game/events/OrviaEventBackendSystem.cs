using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.BackendSupport.Core;

namespace Orvia.Backend;

/// <summary>
/// The studio backend system the game runs: picks the game id, tracks whether the event service is
/// usable, turns the event list into the events this version can show, uploads the player's event
/// points whenever they change, caches the player's standing and keeps the reward record of the
/// event in progress up to date.
/// Uploads: one at a time; after a success the next waits <see cref="MIN_UPLOAD_SPACING_SECONDS"/>
/// at least and then carries the points current then, so the newest points go last and points that
/// rise every frame make at most one upload in that time; after a failure the wait doubles, up to
/// <see cref="MAX_UPLOAD_BACKOFF_SECONDS"/>.
/// </summary>
public class OrviaEventBackendSystem : DravikBackendSystem, IMessageObserver
{
    public static readonly HashedString REGIONAL_AIRPORT_ID = "1_regional";
    public const string MESSAGE_EVENT_POINTS_UPDATED = "leaderboardPointsUpdated";

    /// <summary>An answer to the event list came in, so what counts as active may have changed.</summary>
    public const string MESSAGE_EVENTS_LISTED = "eventsListed";
    public const string PARAM_LEADERBOARD_POSITION = "leaderboardPosition";
    public const string PARAM_LEADERBOARD_TOTAL_MEMBERS = "leaderboardTotalMembers";
    public const string INTRO_AIRPORT_ID = "lte_intro";
    public const double MIN_UPLOAD_SPACING_SECONDS = 5;
    public const double MAX_UPLOAD_BACKOFF_SECONDS = 300;

    public string debugGameID = "orvia-dev";
    public string productionGameID = "orvia";
    public float getLeaderboardStatusCooldown = 300;

    public double lastKnownScore = double.MinValue;
    public double uploadScoreCooldown;
    public double lastUploadScoreCooldown = 1;
    public bool hasFatalErrors;
    public DateTime lastTimeGotLeaderboardStatus;
    public LeaderboardStatus lastKnownLeaderboardStatus;

    /// <summary>An upload has been sent and not answered.</summary>
    public bool isUploadInFlight { get; private set; }

    public new static OrviaEventBackendSystem? instance => DravikBackendSystem.instance as OrviaEventBackendSystem;

    public new static bool exists => instance is not null && EngineObject.IsLive(instance);

    public bool isDownForMaintanence => hasFatalErrors || CurrentEvents.Count == 0;

    public override void InitializeSystem()
    {
        dataSettings.gameID = VantorInfo.isProductionBuild ? productionGameID : debugGameID;
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, OnGameLoaded);
        Messenger.RegisterObserver(WorldService.MESSAGE_CHANGING_AIRPORT, this, OnChangingAirport);
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, OnMainScreenLoaded);
        base.InitializeSystem();
    }

    /// <summary>Waits for the server's address when a server is registered (an embedded one starts off the main thread).</summary>
    protected override void BeginLogin()
    {
        if (!ServiceProvider.DefaultProvider.TryGetService<IStudioServerAddress>(out var address) || address is null)
        {
            base.BeginLogin();
            return;
        }
        // An embedded server still starting must not hold the start of the game: the system is
        // ready at once and logs in as soon as the server listens.
        if (!address.isSettled) systemStatus = SystemStatus.ready;
        StartRoutine(LoginWhenAddressSettles(address));
    }

    private IEnumerator LoginWhenAddressSettles(IStudioServerAddress address)
    {
        while (!address.isSettled) yield return null;
        if (address.url is not { } url)
        {
            FailsLoginHandler(this, new BackenServiceEventArgs { error = true, errorCode = BackendServiceErrorCode.NoInternet, jsonData = "no studio server" });
            yield break;
        }
        dataSettings.serverURL = url;
        dataSettings.Login(false);
    }

    public override void FailsLoginHandler(object sender, BackenServiceEventArgs args)
    {
        base.FailsLoginHandler(sender, args);
        hasFatalErrors = true;
    }

    public override void SuccessLoginHandler(object sender, BackenServiceEventArgs args)
    {
        base.SuccessLoginHandler(sender, args);
        hasFatalErrors = false;
    }

    public override void OnGetEventsHandler(bool success, List<EventObject>? events)
    {
        base.OnGetEventsHandler(success, events);
        // A list that arrives while logged in shows the service works again, after an earlier failed one too.
        if (!success) hasFatalErrors = true;
        else
        {
            if (dataSettings.isLogin) hasFatalErrors = false;
            listArrivedAt = TimeSystem.trustedTime;
            isListRefreshPlanned = false;
        }
        Messenger.Dispatch(MESSAGE_EVENTS_LISTED);
    }

    // When the list is next asked for: the end of the soonest listed event that was still running or to come
    // when the list arrived (a frame may come only after that end, after a sleep say).
    private DateTime? listRefreshAt, listArrivedAt;
    private bool isListRefreshPlanned;

    /// <summary>
    /// The list is asked for again once a listed event's window has closed: the studio lists only the next
    /// few events, so a long session would otherwise run out of them until the game was restarted.
    /// </summary>
    private void RefreshListWhenAListedEventEnds()
    {
        if (!dataSettings.isLogin || isEventListRetryPending || TimeSystem.trustedTime is not { } now) return;
        if (!isListRefreshPlanned)
        {
            listRefreshAt = EarliestEndAfter(listArrivedAt ?? now);
            isListRefreshPlanned = true;
        }
        if (listRefreshAt is not { } at || now < at) return;
        listRefreshAt = null;
        Log.Info("[OrviaEventBackendSystem] A listed event has ended; asking for the event list again");
        RefreshEvents();
    }

    private DateTime? EarliestEndAfter(DateTime time)
    {
        DateTime? earliest = null;
        foreach (var listed in CurrentEvents)
        {
            var end = listed.EventEndDate;
            if (end > time && (earliest is null || end < earliest)) earliest = end;
        }
        return earliest;
    }

    /// <summary>Asks for the event list again (after a restart of the service, say); the answer replaces it as the first did.</summary>
    public void RefreshEvents() => GetEvents(OnGetEventsHandler);

    /// <summary>The listed events this game can use; none while the service is down.</summary>
    public IEnumerable<EventObject> GetEvents()
    {
        if (isDownForMaintanence) yield break;
        foreach (var listed in CurrentEvents.ToList())
        {
            if (listed.Data is null && !string.IsNullOrEmpty(listed.EventData)) OrviaEventData.Of(listed);
            if (listed.Data is null) continue;
            if (listed.Data is OrviaEventData data && data.IsUsable()) yield return listed;
        }
    }

    /// <summary>The usable listed event of that id whose window holds the trusted time; asked every frame, so walked without copies.</summary>
    public override EventObject? GetActiveEventByID(string? id)
    {
        if (isDownForMaintanence) return null;
        var listed = CurrentEvents;
        for (var i = 0; i < listed.Count; i++)
        {
            var candidate = listed[i];
            if (candidate.EventID != id) continue;
            if (candidate.Data is null && !string.IsNullOrEmpty(candidate.EventData)) OrviaEventData.Of(candidate);
            if (candidate.Data is OrviaEventData data && data.IsUsable() && candidate.isTimeWithinWindow) return candidate;
        }
        return null;
    }

    public override IEnumerable<EventObject> GetActiveEvents()
    {
        foreach (var usable in GetEvents())
            if (usable.isTimeWithinWindow) yield return usable;
    }

    /// <summary>The usable events that start after the trusted time, soonest first; none without a trusted time.</summary>
    public virtual IEnumerable<EventObject> GetFutureEvents()
    {
        if (TimeSystem.trustedTime is not { } now) yield break;
        foreach (var future in GetEvents().Where(e => e.EventStartDate > now).OrderBy(e => e.EventStartDate))
            yield return future;
    }

    public static bool IsIntroEvent(EventObject? eventObject) => eventObject?.Data is OrviaEventData { airportID: { } id } && id == INTRO_AIRPORT_ID;

    public static bool IsStoryEvent(EventObject? eventObject) => false;

    private void OnGameLoaded()
    {
        var state = GameState.current;
        if (!state.isParticipatingInEvent) return;
        foreach (var joined in state.participatingEvents.Values)
        {
            try
            {
                joined.Data = string.IsNullOrEmpty(joined.EventData) ? null : Vantor.JsonSerializer.DeserializeObject<OrviaEventData>(joined.EventData);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"[OrviaEventBackendSystem] Could not read the data of the joined event \"{joined.EventID}\"");
            }
        }
    }

    private void OnChangingAirport() => lastKnownScore = double.MinValue;

    private void OnMainScreenLoaded()
    {
        if (GameState.current.eventForCurrentAirport is { EventID: { Length: > 0 } id }) GameState.current.lastParticipatedEvent = id;
    }

    protected override void OnUpdate()
    {
        RefreshListWhenAListedEventEnds();
        uploadScoreCooldown -= Engine.Time.UnscaledDeltaTime;
        if (isUploadInFlight || uploadScoreCooldown > 0) return;
        var state = GameState.current;
        var points = state.GetCurrency(AirportCurrency.point);
        if (points == lastKnownScore || state.currentAirportID == REGIONAL_AIRPORT_ID) return;
        // Asked only once there is a score to send: the network's state is not free to ask every frame.
        if (NetworkReachabilityExtensions.Current() == NetworkReachability.NotReachable) return;
        if (state.eventForCurrentAirport is not { EventID: { Length: > 0 } eventID } joined) return;
        lastKnownScore = points;
        if (OrviaEventData.Of(joined) is { hasLeaderboard: true })
        {
            Log.Info($"[OrviaEventBackendSystem] Uploading score of \"{points}\" to the leaderboard");
            isUploadInFlight = true;
            uploadingPoints = points;
            AddScore(eventID, ToScore(points), scoreSet ??= OnScoreSet);
        }
        else
            Log.Info("[OrviaEventBackendSystem] Skipping uploading score because this event doesn't have a leaderboard");
    }

    /// <summary>The points as a board score: whole, never negative, and 64-bit (no 32-bit wrap).</summary>
    public static long ToScore(double points)
    {
        if (double.IsNaN(points) || points <= 0) return 0;
        return points >= long.MaxValue ? long.MaxValue : (long)Math.Truncate(points);
    }

    // The upload's answer and the message after it, kept: an upload makes neither again.
    private Action<bool, AddScoreResponse?>? scoreSet;
    private readonly SmartDictionary pointsUpdated = [];
    private readonly BoxedCount boxedPosition = new(), boxedTotalMembers = new();

    // The points the upload in flight carries: the record keeps what the board was told, not what the player
    // earned while the answer travelled (the next upload sends those).
    private double uploadingPoints = double.NaN;

    public void OnScoreSet(bool wasSuccessful, AddScoreResponse? response)
    {
        isUploadInFlight = false;
        if (!wasSuccessful || response is null)
        {
            lastKnownScore = double.MinValue;
            lastUploadScoreCooldown = Math.Min(lastUploadScoreCooldown * 2, MAX_UPLOAD_BACKOFF_SECONDS);
            uploadScoreCooldown = lastUploadScoreCooldown;
            Log.Warning($"[OrviaEventBackendSystem] Uploading score failed. Will retry in {uploadScoreCooldown}s");
            return;
        }
        Log.Info("[OrviaEventBackendSystem] Uploaded score successfully");
        lastUploadScoreCooldown = 1;
        uploadScoreCooldown = Math.Max(uploadScoreCooldown, MIN_UPLOAD_SPACING_SECONDS);
        var position = response.User?.Position ?? 0;
        RefreshLastKnownEventRewards(position, response.TotalMembers, uploadingPoints);
        if (lastKnownLeaderboardStatus.isKnown && lastKnownLeaderboardStatus.eventID == GameState.current.eventForCurrentAirport?.EventID)
            lastKnownLeaderboardStatus.Update(response);
        // The listeners read the place and size while they hear the message; none keeps the dictionary.
        pointsUpdated.Clear();
        pointsUpdated[PARAM_LEADERBOARD_POSITION] = boxedPosition.Of(position);
        pointsUpdated[PARAM_LEADERBOARD_TOTAL_MEMBERS] = boxedTotalMembers.Of(response.TotalMembers);
        Messenger.Dispatch(MESSAGE_EVENT_POINTS_UPDATED, pointsUpdated);
    }

    /// <summary>Brings the reward record of the current airport's event up to the position and board size given.</summary>
    public void RefreshLastKnownEventRewards(int currentPosition, int totalMembers, double uploadedPoints = double.NaN)
    {
        var state = GameState.current;
        if (state.eventForCurrentAirport is not { } joined || joined.Data is not OrviaEventData || state.currentAirport is not { } airport) return;
        var eventID = joined.EventID;
        if (string.IsNullOrEmpty(eventID)) return;
        if (!state.inProgressEventRewardsDatas.TryGetValue(eventID, out var record))
        {
            record = new EventRewardsData(joined, airport.model, 0)
            {
                lastKnownGoalsCompleted = airport.goalsCompleted,
                lastKnownGoalsRequired = airport.rankModel?.minimumNonStoryGoals ?? 1,
            };
            state.inProgressEventRewardsDatas[eventID] = record;
        }
        record.lastKnownLeaderboardPosition = currentPosition;
        record.lastKnownLeaderboardSize = totalMembers;
        record.rankReached = airport.rank;
        record.lastKnownPoints = double.IsNaN(uploadedPoints) ? state.GetCurrency(AirportCurrency.point) : uploadedPoints;
        record.doesKnowLeaderboardPosition = true;
        var tables = airport.model?.eventRewards;
        if (!ReferenceEquals(record.eventRewardsModel, tables))
        {
            record.eventRewardsModel = tables;
            EventCache.SaveEventRewardData(eventID, tables);
        }
    }

    /// <summary>
    /// Hands the caller the player's standing in the current airport's event: the known one while it
    /// is fresh, else fetched. Each caller gets its own answer, also when fetches overlap.
    /// </summary>
    public void GetLeaderboardStatus(Action<LeaderboardStatus> callback)
    {
        if (GameState.current.eventForCurrentAirport is not { EventID: { Length: > 0 } eventID })
        {
            callback(default);
            return;
        }
        var known = lastKnownLeaderboardStatus;
        var fresh = known.isKnown && known.eventID == eventID && (DateTime.Now - lastTimeGotLeaderboardStatus).TotalSeconds <= getLeaderboardStatusCooldown;
        if (fresh)
        {
            callback(known);
            return;
        }
        GetLeaderboardUser(eventID, (success, response) =>
        {
            lastKnownLeaderboardStatus = success && response?.User is not null ? new LeaderboardStatus(eventID, response) : default;
            lastTimeGotLeaderboardStatus = DateTime.Now;
            callback(lastKnownLeaderboardStatus);
        });
    }
}
