using System.Globalization;
using Engine.Device;
using Engine.Diagnostics;
using Orvia.Backend;
using Orvia.Economy;
using Vantor;
using Vantor.Economy;

namespace Orvia.Frontend;

/// <summary>
/// Ends the live events the player has joined once they are over, turns what the player reached into the
/// event's reward record and hands it to the reward flow (the other half of this class): one event a frame,
/// never before the main screen has loaded or while no trusted time is known.
/// </summary>
public partial class EventObserver : BaseBehaviour, IMessageObserver
{
    public const string SaveReasonEventEnded = "eventEnded";
    public const string MESSAGE_CURRENT_EVENT_ENDED = "currentEventEnded";
    public const string PARAM_EVENT_DATA = "eventData";
    public const string PARAM_REWARDS = "rewards";
    public const string MESSAGE_EVENT_REWARDS_GIVEN = "eventRewardsGiven";
    public const string PARAM_REWARDS_GIVEN = "rewardsGiven";
    public const string PARAM_EVENT_ID = "eventID";
    public const string PLAYERPREF_SUPPRESS_END_EVENT = "AirportZenkoria:SuppressEndEvent";
    public const string DEBUG_GROUP = "Game";

    /// <summary>The leaderboard place of a player whose place was never learnt: behind everyone.</summary>
    public const int UnknownLeaderboardPosition = int.MaxValue;

    public bool isGameLoaded { get; private set; }

    /// <summary>Developer switch that holds every event open; stored on the device, without effect in production builds.</summary>
    public static bool suppressEventEnding
    {
        get => DeviceSettings.Shared.GetInt(PLAYERPREF_SUPPRESS_END_EVENT, 0) != 0;
        set
        {
            DeviceSettings.Shared.SetInt(PLAYERPREF_SUPPRESS_END_EVENT, value ? 1 : 0);
            DeviceSettings.Shared.Save();
        }
    }

    /// <summary>The developer command's form of the switch: on for "on" in any case, off for anything else.</summary>
    public static void SetSuppressEventEnding(string? flag) =>
        suppressEventEnding = string.Equals(flag?.Trim(), "on", StringComparison.OrdinalIgnoreCase);

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_CURRENT_EVENT_ENDED, this, OnEventEnded);
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, OnMainScreenLoaded);
        DebugUI.instance.AddAction(DEBUG_GROUP, "End Event", () => EndEvent(GameState.current.eventForCurrentAirport));
        DebugUI.instance.AddAction(DEBUG_GROUP, "Pretend You're Cool", () => EndEvent(GameState.current.eventForCurrentAirport, -1, 1, 10000));
        if (OrviaEventBackendSystem.instance is { } backend)
        {
            foreach (var active in backend.GetActiveEvents())
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[EventObserver] Active Event: {0}, {1}, {2}", active.EventID, active.EventData, active.EventEndDate.ToUniversalTime()));
        }
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    protected override void OnUpdate() => CheckIfActiveEventIsOver();

    public void OnMainScreenLoaded()
    {
        isGameLoaded = true;
        CheckForUnclaimedEventRewards();
    }

    /// <summary>
    /// Ends the first joined event that is over: gone from the backend's list, or outside its time window.
    /// While the backend is down the list says nothing, so an event ends then only once its own end date
    /// has passed: a player offline at the end still gets the rewards of what they reached.
    /// </summary>
    public void CheckIfActiveEventIsOver()
    {
        if (!VantorInfo.isProductionBuild && suppressEventEnding) return;
        if (!isGameLoaded) return;
        if (TimeSystem.trustedTime is not { } now) return;
        if (OrviaEventBackendSystem.instance is not { } backend) return;
        var down = backend.isDownForMaintanence;
        EventObject? ended = null;
        foreach (var joined in GameState.current.participatingEvents.Values)
        {
            bool over;
            if (down) over = joined.EventEndDate != default && now >= joined.EventEndDate;
            else
            {
                var listed = backend.GetActiveEventByID(joined.EventID);
                over = listed is null || !listed.timeWindow.IsTimeValid(now);
            }
            if (!over) continue;
            ended = joined;
            break;
        }
        // Ended outside the walk, since ending changes the joined events.
        if (ended is not null) EndEvent(ended);
    }

    public static void EndEvent(EventObject? eventObject) => EndEvent(eventObject, null, null, null);

    /// <summary>
    /// Ends one event: completes its reward record, works out the missed-reward offer, clears an airport
    /// whose data is not kept and dispatches "currentEventEnded". It does not save.
    /// </summary>
    public static void EndEvent(EventObject? eventObject, int? debugAirportRank, int? debugLeaderboardPosition, int? debugLeaderboardSize)
    {
        if (eventObject is null || OrviaEventData.Of(eventObject) is not { } data) return;
        var state = GameState.current;
        var eventID = eventObject.EventID ?? "";
        var controller = GetAirportControllerForEndedEvent(eventObject);
        if (controller is null)
        {
            state.participatingEvents.Remove(eventID);
            if (data.airportID is not null) state.airports.Remove(data.airportID);
            Log.Error("[EventObserver] Could not find airport controller for event. Removing event without ending it.");
            return;
        }
        var goalsCompleted = controller.goalsCompleted;
        var goalsRequired = controller.rankModel?.minimumNonStoryGoals ?? 0;
        var keepsData = data.doesKeepDataBetweenPlaythroughs;
        var record = GetEventRewardsDataForEndedEvent(eventObject, controller);
        DetermineEndedEventDebugOptions(record, controller, debugAirportRank, debugLeaderboardPosition, debugLeaderboardSize, ref goalsCompleted, ref goalsRequired);
        if (!record.doesKnowLeaderboardPosition)
        {
            Log.Warning("[EventObserver] Event ended without knowing leaderboard position. You get nothing.");
            record.lastKnownLeaderboardPosition = UnknownLeaderboardPosition;
        }
        state.inProgressEventRewardsDatas[eventID] = record;
        state.participatingEvents.Remove(eventID);
        if (OrviaEventBackendSystem.IsIntroEvent(eventObject)) state.hasCompletedIntroEvent = true;
        if (!keepsData) ResetShop(controller);

        var model = HashedString.IsNullOrEmpty(record.airportID) ? null : GameplayDataSystem.instance?.LoadAirportModel(record.airportID!);
        if (model is null)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[EventObserver] Could not find airport \"{0}\" for event \"{1}\"", record.airportID, eventID));
        else
        {
            PopulateEndedEventRewards(model, record, goalsCompleted, goalsRequired);
            PopulateMissedEventRewardDetails(model, record);
            if (!keepsData) model.ClearPeristentData();
        }
        Log.Info("[EventObserver] The event \"" + eventID + "\" has ended or is missing");
        Messenger.Dispatch(MESSAGE_CURRENT_EVENT_ENDED, new SmartDictionary
        {
            [PARAM_EVENT_DATA] = eventObject,
            [PARAM_REWARDS] = record,
        });
    }

    /// <summary>The event airport's controller, its static model loaded; none when the player never had one.</summary>
    public static AirportController? GetAirportControllerForEndedEvent(EventObject eventObject)
    {
        if (OrviaEventData.Of(eventObject)?.airportID is not { } airportID) return null;
        if (!GameState.current.airports.TryGetValue(airportID, out var controller) || controller is null) return null;
        if (controller.model is null) controller.Initialize(false, false, false, false);
        return controller;
    }

    /// <summary>The event's record, created when the player never had one, with the rank and goals reached.</summary>
    public static EventRewardsData GetEventRewardsDataForEndedEvent(EventObject eventObject, AirportController controller)
    {
        var records = GameState.current.inProgressEventRewardsDatas;
        var eventID = eventObject.EventID ?? "";
        if (!records.TryGetValue(eventID, out var record) || record is null)
        {
            record = new EventRewardsData(eventObject, controller.model, 0);
            records[eventID] = record;
        }
        record.rankReached = controller.rank;
        record.lastKnownGoalsCompleted = controller.goalsCompleted;
        record.lastKnownGoalsRequired = controller.rankModel?.minimumNonStoryGoals ?? 0;
        record.eventRewardsModel ??= EventCache.LoadEventRewardData(eventID);
        return record;
    }

    /// <summary>Developer overrides of rank (−1 for the last), place and board size; none in production builds.</summary>
    public static void DetermineEndedEventDebugOptions(EventRewardsData record, AirportController controller, int? debugAirportRank,
        int? debugLeaderboardPosition, int? debugLeaderboardSize, ref int goalsCompleted, ref int goalsRequired)
    {
        if (VantorInfo.isProductionBuild) return;
        var rankCount = controller.model?.ranks?.Count ?? 0;
        if (debugAirportRank is { } rank)
        {
            record.rankReached = rank;
            if (record.rankReached == -1) record.rankReached = rankCount - 1;
        }
        if (debugLeaderboardPosition is { } position)
        {
            record.lastKnownLeaderboardPosition = position;
            record.doesKnowLeaderboardPosition = true;
        }
        if (debugLeaderboardSize is { } size) record.lastKnownLeaderboardSize = size;
        if (debugAirportRank is { } given && (given == -1 || given >= rankCount - 1))
        {
            goalsCompleted = goalsRequired;
            record.lastKnownGoalsCompleted = goalsRequired;
            record.lastKnownGoalsRequired = goalsRequired;
        }
    }

    /// <summary>
    /// Fills the record's reward lists from the rank and place reached. The lists are rebuilt, not added to,
    /// so a record completed twice (an end run again after a quit) pays its milestones once. A place never
    /// learnt, or a board of no players, reaches no tier.
    /// </summary>
    public static void PopulateEndedEventRewards(AirportModel model, EventRewardsData record, int goalsCompleted, int goalsRequired)
    {
        var tables = record.eventRewardsModel;
        record.rewardsFromMilestones = [.. model.GetEventMilestoneRewards(record.rankReached, goalsCompleted, goalsRequired, tables).Select(list => list.ToList())];
        record.rewardsFromLeaderboards = [];
        if (HasKnownStanding(record))
        {
            foreach (var (tierID, rewards) in model.GetEventLeaderboardRewards(record.rankReached, record.lastKnownLeaderboardPosition, record.lastKnownLeaderboardSize, tables))
            {
                if (tierID is not null) record.rewardsFromLeaderboards[tierID] = [.. rewards];
            }
        }
        record.hasExpandedRewards = false;
    }

    /// <summary>A place on a board of players: known, at least 1 and within the board.</summary>
    public static bool HasKnownStanding(EventRewardsData record) =>
        record.doesKnowLeaderboardPosition
        && record.lastKnownLeaderboardSize > 0
        && record.lastKnownLeaderboardPosition is > 0 and < UnknownLeaderboardPosition;

    /// <summary>Sets the missed-reward details when the player fell short of the last aircraft milestone by a priced number of ranks; clears them otherwise.</summary>
    public static void PopulateMissedEventRewardDetails(AirportModel model, EventRewardsData record)
    {
        MissedEventRewardDetails? details = null;
        var (index, rewards) = GetLastMilestoneThatIncludesAircraft(model);
        if (index >= 0 && rewards is { Count: > 0 })
        {
            var missingRanks = index - record.rankReached + 1;
            var cost = EconomyDataSystem.instance?.GetEventMissedPlaneOfferCost(missingRanks);
            if (cost is { } diamonds)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[eventObserver] EndEvent: The player was {0} from the last aircraft and qualify for a missed out offer ({1})", missingRanks, diamonds));
                details = new MissedEventRewardDetails { airportID = model.id, rewards = [.. rewards], missingRanks = missingRanks, diamondCost = diamonds };
            }
            else
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[eventObserver] EndEvent: The player was {0} from the last aircraft but don't qualify for a missed out offer", missingRanks));
        }
        GameState.current.missedEventRewardDetails = details;
    }

    /// <summary>The last milestone row whose rewards hold an aircraft, with its rewards; (−1, none) without one.</summary>
    public static (int index, List<Awardable>? rewards) GetLastMilestoneThatIncludesAircraft(AirportModel model)
    {
        var rows = model.eventRewards?.milestoneRewardModels;
        if (rows is null) return (-1, null);
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            var list = rows[i]?.GetAwardables();
            if (list is not null && list.Any(r => r.kind == nameof(AwardableKind.aircraft))) return (i, list);
        }
        return (-1, null);
    }

    /// <summary>Forgets how often the airport's resettable shop items were seen and bought; ownership stays.</summary>
    public static void ResetShop(AirportController controller)
    {
        if (!PurchaseSystem.exists) return;
        foreach (var id in controller.resettablePurchases)
        {
            if (PurchaseSystem.instance!.GetPurchasableStatistics(id, false) is not { } statistics) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[EventObserver] Resetting the statistics for the purchasable \"{0}\"", id));
            statistics.timesViewed = 0;
            statistics.timesPurchased = 0;
            statistics.lastTimeViewed = null;
            statistics.lastTimePurchased = null;
        }
    }

    /// <summary>Before an event starts again: clears the airport of an event whose data is not kept.</summary>
    public static void HardResetEvent(EventObject? eventObject)
    {
        if (GetOrviaEventData(eventObject) is not { doesKeepDataBetweenPlaythroughs: false } data) return;
        if (HashedString.IsNullOrEmpty(data.airportID)) return;
        GameplayDataSystem.instance?.LoadAirportModel(data.airportID!)?.ClearPeristentData();
        var airports = GameState.current.airports;
        if (airports.TryGetValue(data.airportID!, out var controller) && controller is not null)
        {
            ResetShop(controller);
            airports.Remove(data.airportID!);
        }
    }

    public static OrviaEventData? GetOrviaEventData(EventObject? eventObject) => OrviaEventData.Of(eventObject);
}
