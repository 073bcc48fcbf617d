/*
 * Turns the game's progress messages into analytics reports. RegisterProgressionObservers ties
 * messages to handlers; a typical handler pulls its subject out of the message, gives up when that
 * is missing, sends a custom event and then tells the publisher, often through ItemActioned.
 * Publisher is null in a build without the SDK, so the custom event does not depend on it. A few
 * handlers also send attribution events through AdjustEvent. Airport rank-ups and goal claims hold
 * their custom event back until the player's attention is on a suitable screen, while the
 * publisher's call goes out at once. Ranks and the current airport are read from GameState.current
 * when a handler runs.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Achievements;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.Analytics.Publisher;
using Vantor.DravikBackend;
using Vantor.Testing;

namespace Orvia.Analytics;

public partial class OrviaAnalyticsObserver
{
    /// <summary>
    /// These names serve twice: as the custom event's name and as the client event name given to
    /// GetPublisherEventProperties. The airport rank-up is the exception, since its publisher
    /// report uses AIRPORT_RANK_UP_ACTION instead.
    /// </summary>
    public const string EVENT_CONTENT_UNLOCK_REACHED = "contentUnlockReached", EVENT_AIRPORT_RANK_UP = "airportRankUp",
        EVENT_FACILITY_LEVEL_REACHED = "facilityLevelReached", EVENT_FACILITY_UNLOCKED = "facilityUnlocked", EVENT_FACILITY_RANK_UP = "facilityRankUp",
        EVENT_COSMETIC_UPGRADE = "cosmeticUpgrade", EVENT_AIRCRAFT_UNLOCKED = "aircraftUnlocked", EVENT_AIRCRAFT_RANK_UP = "aircraftRankUp",
        EVENT_AIRCRAFT_UPGRADE = "aircraftUpgrade", EVENT_STAFF_UNLOCKED = "staffUnlocked", EVENT_STAFF_RANK_UP = "staffRankUp",
        EVENT_GOAL_COMPLETED = "goalCompleted", EVENT_ACHIEVEMENT_COMPLETED = "achievementCompleted", EVENT_AB_GROUP_ASSIGNED = "abGroupAssigned",
        EVENT_LIMITED_TIME_EVENT_STARTED = "limitedTimeEventStarted", EVENT_LIMITED_TIME_EVENT_ENDED = "limitedTimeEventEnded";

    public const string ITEM_ACTION_UNLOCK = "Unlock", ITEM_ACTION_RANK_UP = "RankUp", ITEM_ACTION_UPGRADE = "Upgrade", ITEM_ACTION_LEVEL_REACHED = "LevelReached";
    /// <summary>
    /// The staff prefix ends in a dot because the staff type's name is appended to it, while the
    /// other item types are used whole.
    /// </summary>
    public const string ITEM_TYPE_FACILITY = "facility", ITEM_TYPE_COSMETIC = "cosmetic", ITEM_TYPE_AIRCRAFT_PREMIUM = "aircraft.premium",
        ITEM_TYPE_AIRCRAFT_NORMAL = "aircraft.normal", ITEM_TYPE_STAFF_PREFIX = "staff.";

    /// <summary>The attention action that reports a rank-up once the main screen shows it, and the level-up's client event name.</summary>
    public const string AIRPORT_RANK_UP_ACTION = "AirportRankUp";

    /// <summary>The home airport: only its ranks count toward the attribution thresholds.</summary>
    public const string RANK_UP_THRESHOLD_AIRPORT = "1_regional";
    /// <summary>
    /// Checked apart from the threshold list, so a rank that is in both sends two different
    /// attribution events.
    /// </summary>
    public const int LEVEL_COMPLETE_RANK = 5;

    /// <summary>The home airport's ranks that mark a player worth acquiring, for the attribution dashboard.</summary>
    public static readonly IReadOnlyList<int> RankUpThresholds = [3, 5, 8, 12];

    /// <summary>Aircraft given by the save migration were owned already: they are not unlocks.</summary>
    public const string AIRCRAFT_REASON_MIGRATION = "Migration";

    /// <summary>A group of this id means the player takes no part in the test.</summary>
    public const string AB_GROUP_NONE = "None";

    /// <summary>
    /// The toggle type keeps its trailing space because "on" or "off" is appended directly, giving
    /// "toggle on" or "toggle off".
    /// </summary>
    public const string UI_ACTION_TAP = "tap", UI_TYPE_BUTTON = "button", UI_TYPE_TOGGLE = "toggle ";
    public const string UI_NAME_FAVOURITE_AIRCRAFT_PREFIX = "favourite_aircraft.", UI_NAME_NOTIFY_GOAL_COMPLETE = "notify goal complete";
    public const string PUBLISHER_PARAM_LTE_EVENT_ID = "lte_event_id", PUBLISHER_PARAM_REWARDS = "rewards";

    /// <summary>The player's progress: ranks, unlocks, facilities, cosmetics, aircraft, staff, goals, tests and live events.</summary>
    protected void RegisterProgressionObservers()
    {
        Observe(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, OnContentUnlocked);
        Observe(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, OnAirportRankIncreased);
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, OnFacilityLevelsBought);
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, OnFacilityRankUpgraded);
        // This message comes from the airport's controller, so its handler reads the facility
        // under AirportController's key and not under FacilityController's.
        Observe(AirportController.MESSAGE_FACILITY_OPENED, OnFacilityOpened);
        // Unlocking and upgrading share one handler, so a first unlock is also reported as a
        // cosmetic upgrade and is told apart by its rank alone.
        Observe(CosmeticMapController.MESSAGE_UNLOCK_COSMETIC, OnCosmeticUpgradedOrUnlocked);
        Observe(CosmeticMapController.MESSAGE_UPGRADE_COSMETIC, OnCosmeticUpgradedOrUnlocked);
        Observe(AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED, OnAircraftUnlocked);
        Observe(GoalController.MESSAGE_GOAL_CLAIMED, OnGoalClaimed);
        Observe(OrviaAchievementController.MESSAGE_ACHIEVEMENT_CLAIMED, OnAchievementCompleted);
        Observe(GoalDetailsPopup.MESSAGE_GOAL_NOTIFICATION_STATE_CHANGED, OnGoalNotificationStateChanged);
        Observe(StaffCardAwardableHandler.MESSAGE_STAFF_UNLOCKED, OnStaffUnlocked);
        Observe(AirportController.MESSAGE_WORKER_UPGRADED, OnStaffUpgraded);
        Observe(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, OnAircraftRankIncreased);
        Observe(AircraftAwardableHandler.MESSAGE_AIRCRAFT_VARIANTION_UPGRADED, OnAircraftVariationUpgraded);
        Observe(WorldService.MESSAGE_EVENT_STARTED, OnEventStarted);
        // An event's end arrives as two messages: this one produces the custom event, and the
        // rewards message below it produces the publisher's report.
        Observe(EventObserver.MESSAGE_CURRENT_EVENT_ENDED, OnEventEnded);
        Observe(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, OnEventEndedAndRewardsGiven);
        Observe(ABSystem.MESSAGE_ASSIGNED_TO_GROUP, OnABGroupAssigned);
        Observe(AircraftController.MESSAGE_PRIMARY_AIRCRAFT_CHANGED, OnPrimaryAircraftChanged);
    }

    /// <summary>
    /// Every change of a content's state, temporary locks included: "category/id" is split at its last "/";
    /// a bare id has the category "unknown".
    /// </summary>
    protected virtual void OnContentUnlocked(SmartDictionary? parameters)
    {
        // For example, "a/b/c" gives the id "c" and the category "a/b". With no slash LastIndexOf
        // returns -1 and the whole text is the id. An empty id is still reported, with the
        // category "unknown".
        var contentID = Text(parameters, LockedContentSystem.PARAM_CONTENT_ID, "")!;
        var slash = contentID.LastIndexOf('/');
        var unlockID = slash < 0 ? contentID : contentID[(slash + 1)..];
        var category = slash < 0 ? UNKNOWN : contentID[..slash];
        SendCustomEvent(EVENT_CONTENT_UNLOCK_REACHED, new Dictionary<string, object?> { ["unlock_id"] = unlockID, ["unlock_category"] = category });
        Publisher?.FeatureUnlocked(unlockID, category, GetPublisherEventProperties(EVENT_CONTENT_UNLOCK_REACHED));
    }

    /// <summary>
    /// The publisher hears of the rank-up at once; the event and the attribution events wait until the main
    /// screen shows the new rank.
    /// </summary>
    protected virtual void OnAirportRankIncreased(SmartDictionary? parameters)
    {
        // The monitor is tested for being live as well as for null, since the reference can
        // outlast the engine object. Only the method is queued, without a copy of the rank, so
        // OnAirportRankUpSeen works with the state at the time it runs.
        if (delayedEventDistractionMonitor is { } monitor && EngineObject.IsLive(monitor))
            monitor.EnqueueAttentionAction(0, OnAirportRankUpSeen, AIRPORT_RANK_UP_ACTION, [UIConstants.screen_main]);
        else
        {
            // Without a monitor nothing would ever run the queued action, so the event is sent
            // early rather than lost.
            Log.Warning("[OrviaAnalyticsObserver] Cannot delay the airport rank-up since the distraction monitor doesn't exist. Sending immediately");
            OnAirportRankUpSeen();
        }

        // Checked only after the custom event has been queued or sent, so a message without
        // rewards costs the publisher's report and nothing else.
        if (Optional<IEnumerable<Awardable>>(parameters, AirportController.PARAM_REWARDS) is not { } rewards)
        {
            Log.Warning("[OrviaAnalyticsObserver] An airport rank-up came without its rewards; the publisher's level-up is not sent.");
            return;
        }
        if (Publisher is not { } publisher) return;
        var state = GameState.current;
        // Joins airport id and rank, for example "1_regional::5". The same text names the level-up
        // and labels its converted rewards; a missing airport id leaves the part before "::"
        // empty.
        var name = (state.currentAirportID?.originalString ?? "") + "::" + state.playerRank.ToString(CultureInfo.InvariantCulture);
        publisher.LevelUp(name, PublisherAwardables.ConvertAwardablesToPublisherReward(rewards, name), GetPublisherEventProperties(AIRPORT_RANK_UP_ACTION));
    }

    /// <summary>
    /// Runs from the attention queue, or directly from OnAirportRankIncreased when there is no live
    /// monitor. The event body is empty here, and the generic rank-up attribution goes out for any
    /// airport, before the check that is limited to the home airport.
    /// </summary>
    private void OnAirportRankUpSeen()
    {
        SendCustomEvent(EVENT_AIRPORT_RANK_UP, []);
        AdjustEvent(ADJUST_TOKEN_PLAYER_RANK_UP);
        CheckForRankUpThreshold();
    }

    /// <summary>The home airport's rank read now: each threshold it equals, then the fifth rank, go to the attribution service.</summary>
    public virtual void CheckForRankUpThreshold()
    {
        var state = GameState.current;
        // A missing airport id compares as null, which differs from the home airport's id, so it
        // ends here as well.
        if (state.currentAirportID?.originalString != RANK_UP_THRESHOLD_AIRPORT) return;
        var rank = state.playerRank;
        foreach (var threshold in rankUpThresholds)
        {
            // Equality, not "at least": with a threshold of 5, rank 5 sends the event and rank 6
            // does not send it again. There is no record of what was sent, so a second call at the
            // same rank would repeat it.
            if (threshold != rank) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[OrviaAnalyticsObserver] Reached rank up threshold for rank {0}", rank));
            AdjustEvent(ADJUST_TOKEN_RANK_UP_THRESHOLD_REACHED);
        }
        if (rank == LEVEL_COMPLETE_RANK) AdjustEvent(ADJUST_TOKEN_LEVEL_COMPLETE_5);
    }

    /// <summary>One event for each milestone the bought levels passed, in the model's milestone order.</summary>
    protected virtual void OnFacilityLevelsBought(SmartDictionary? parameters)
    {
        if (Required<FacilityController>(parameters, FacilityController.PARAM_FACILITY_CONTROLLER, EVENT_FACILITY_LEVEL_REACHED) is not { } facility) return;
        // The facility already holds its new level when this message arrives, so the old level is
        // found by subtracting the levels bought. A missing count is read as 0, which makes both
        // levels equal and lets no milestone through.
        var newLevel = facility.level;
        var oldLevel = newLevel - Value(parameters, FacilityController.PARAM_LEVELS_BOUGHT, 0);
        foreach (var milestone in facility.model?.milestones ?? [])
        {
            // The range excludes the old level and includes the new one. Buying 30 levels to reach
            // 50 gives an old level of 20, so milestones at 25 and 50 are reported and one at 20
            // is not, having been passed before this purchase.
            if (milestone is null || milestone.unlockLevel <= oldLevel || milestone.unlockLevel > newLevel) continue;
            var id = IdText(facility.id);
            SendCustomEvent(EVENT_FACILITY_LEVEL_REACHED, new Dictionary<string, object?> { ["facility_id"] = id, ["facility_level_reached"] = milestone.unlockLevel });
            // Here "newLevel" is the milestone's level, not the facility's, so a bulk purchase
            // gives a separate level for each report.
            ItemActioned(EVENT_FACILITY_LEVEL_REACHED, ITEM_ACTION_LEVEL_REACHED, id, LocalizedName(facility.nameLocalizationKey), ITEM_TYPE_FACILITY,
                ("newLevel", milestone.unlockLevel));
        }
    }

    protected virtual void OnFacilityOpened(SmartDictionary? parameters)
    {
        if (Required<FacilityController>(parameters, AirportController.PARAM_FACILITY_CONTROLLER, EVENT_FACILITY_UNLOCKED) is not { } facility) return;
        var id = IdText(facility.id);
        SendCustomEvent(EVENT_FACILITY_UNLOCKED, new Dictionary<string, object?> { ["unlocked_facility_id"] = id });
        ItemActioned(EVENT_FACILITY_UNLOCKED, ITEM_ACTION_UNLOCK, id, LocalizedName(facility.nameLocalizationKey), ITEM_TYPE_FACILITY);
    }

    /// <summary>
    /// The controller's rank is read as it stands when the message is handled, and the same value
    /// goes to the custom event and to the publisher.
    /// </summary>
    protected virtual void OnFacilityRankUpgraded(SmartDictionary? parameters)
    {
        if (Required<FacilityController>(parameters, FacilityController.PARAM_FACILITY_CONTROLLER, EVENT_FACILITY_RANK_UP) is not { } facility) return;
        var id = IdText(facility.id);
        SendCustomEvent(EVENT_FACILITY_RANK_UP, new Dictionary<string, object?> { ["upgraded_facility_id"] = id, ["upgraded_facility_new_rank"] = facility.rank });
        ItemActioned(EVENT_FACILITY_RANK_UP, ITEM_ACTION_RANK_UP, id, LocalizedName(facility.nameLocalizationKey), ITEM_TYPE_FACILITY, ("newLevel", facility.rank));
    }

    /// <summary>A bought rank of a cosmetic of the current airport, named by that rank's entry.</summary>
    protected virtual void OnCosmeticUpgradedOrUnlocked(SmartDictionary? parameters)
    {
        if (RequiredText(parameters, CosmeticMapController.PARAM_COSMETIC_ID, EVENT_COSMETIC_UPGRADE) is not { } cosmeticID) return;
        var airport = GameState.current.currentAirport;
        // One pattern covers both a missing current airport and a cosmetic the airport does not
        // know; past it, airport and cosmetic are both non-null.
        if (airport?.GetCosmeticMapModel(cosmeticID) is not { } cosmetic)
        {
            Log.Warning("[OrviaAnalyticsObserver] \"" + EVENT_COSMETIC_UPGRADE + "\" not sent: the current airport has no cosmetic \"" + cosmeticID + "\"");
            return;
        }
        // The reported rank is one below CosmeticCurrentRank, which makes it usable as an index
        // into ranks: a current rank of 3 is reported as 2 and named by ranks[2].
        var newRank = airport.CosmeticCurrentRank(cosmetic) - 1;
        // Only the index for the name is clamped, so a rank outside the list still finds an entry
        // while the reports carry the unclamped number. An empty list gives no entry, and the name
        // becomes "unknown".
        var entry = cosmetic.ranks.Count == 0 ? null : cosmetic.ranks[Math.Clamp(newRank, 0, cosmetic.ranks.Count - 1)];
        SendCustomEvent(EVENT_COSMETIC_UPGRADE, new Dictionary<string, object?> { ["upgraded_cosmetic_id"] = cosmeticID, ["upgraded_cosmetic_new_rank"] = newRank });
        ItemActioned(EVENT_COSMETIC_UPGRADE, ITEM_ACTION_UPGRADE, cosmeticID, LocalizedName(entry?.nameLocalizationKey), ITEM_TYPE_COSMETIC, ("newLevel", newRank));
    }

    protected virtual void OnAircraftUnlocked(SmartDictionary? parameters)
    {
        if (Required<AircraftController>(parameters, AircraftAwardableHandler.PARAM_AIRCRAFT_CONTROLLER, EVENT_AIRCRAFT_UNLOCKED) is not { } aircraft) return;
        var (reason, reasonID) = Reason(parameters, AircraftAwardableHandler.PARAM_AWARDABLE_CONTEXT);
        // This must stay ahead of the sends below: a migrated aircraft produces no custom event,
        // no attribution event and no publisher report.
        if (reason == AIRCRAFT_REASON_MIGRATION) return;
        var id = IdText(aircraft.id);
        SendCustomEvent(EVENT_AIRCRAFT_UNLOCKED, new Dictionary<string, object?>
        {
            ["aircraft_id"] = id,
            ["unlocked_aircraft_reason"] = reason,
            ["unlocked_aircraft_reason_id"] = reasonID,
        });
        AdjustEvent(ADJUST_TOKEN_AIRCRAFT_UNLOCKED);
        ItemActioned(EVENT_AIRCRAFT_UNLOCKED, ITEM_ACTION_UNLOCK, id, RouteName(aircraft), AircraftItemType(aircraft), ("reason", reason), ("reasonID", reasonID));
    }

    /// <summary>A rank bought or awarded: a non-linear award names the rank it gave, otherwise the raw rank is sent.</summary>
    protected virtual void OnAircraftRankIncreased(SmartDictionary? parameters)
    {
        // There is no early return when the aircraft is missing, because the cost at the end of
        // the method has to be reported either way.
        if (Required<AircraftController>(parameters, AircraftController.PARAM_AIRCRAFT_CONTROLLER, EVENT_AIRCRAFT_RANK_UP) is { } aircraft)
        {
            // The fallback is null rather than 0 so that an absent rank can be told from a given
            // one: a message carrying 0 reports 0, and only a message without the key uses
            // rawRank.
            var rank = Value<int?>(parameters, AircraftAwardableHandler.PARAM_NEW_RANK, null) ?? aircraft.rawRank;
            SendAircraftProgress(EVENT_AIRCRAFT_RANK_UP, ITEM_ACTION_RANK_UP, aircraft, rank, parameters);
        }
        // The rank-up first, then what it cost; a paid rank-up that names no aircraft still spent its price.
        OnAircraftRankCostSpent(parameters);
    }

    /// <summary>
    /// Unlike a rank-up, this takes the rank from the controller without looking for one in the
    /// message, and it reports no cost.
    /// </summary>
    protected virtual void OnAircraftVariationUpgraded(SmartDictionary? parameters)
    {
        if (Required<AircraftController>(parameters, AircraftAwardableHandler.PARAM_AIRCRAFT_CONTROLLER, EVENT_AIRCRAFT_UPGRADE) is not { } aircraft) return;
        SendAircraftProgress(EVENT_AIRCRAFT_UPGRADE, ITEM_ACTION_UPGRADE, aircraft, aircraft.rawRank, parameters);
    }

    /// <summary>
    /// Shared by the rank-up and variation handlers, which differ in event name, action and the
    /// source of the rank. The custom event gets the variation as its own field, while the
    /// publisher sees it only through the item type.
    /// </summary>
    private void SendAircraftProgress(string eventName, string action, AircraftController aircraft, int rank, SmartDictionary? parameters)
    {
        var (reason, reasonID) = Reason(parameters, AircraftController.PARAM_CONTEXT);
        var id = IdText(aircraft.id);
        SendCustomEvent(eventName, new Dictionary<string, object?>
        {
            ["upgraded_aircraft_id"] = id,
            ["upgraded_aircraft_rank"] = rank,
            ["upgraded_aircraft_variation"] = aircraft.isPremiumVariant ? "Premium" : "Normal",
            ["upgraded_aircraft_reason"] = reason,
            ["upgraded_aircraft_reason_id"] = reasonID,
        });
        ItemActioned(eventName, action, id, RouteName(aircraft), AircraftItemType(aircraft), ("newLevel", rank), ("reason", reason), ("reasonID", reasonID));
    }

    protected virtual void OnStaffUnlocked(SmartDictionary? parameters)
    {
        // The id is needed twice, as the reported id and as the key for the staff model, so
        // nothing can be sent without it.
        if (RequiredText(parameters, StaffCardAwardableHandler.PARAM_STAFF_ID, EVENT_STAFF_UNLOCKED) is not { } staffID) return;
        // Rarity, type and generators come from the model and not from the message, so an id
        // without a model ends the report before the attribution event too.
        if (StaffModel(staffID) is not { } staff)
        {
            Log.Warning("[OrviaAnalyticsObserver] \"" + EVENT_STAFF_UNLOCKED + "\" not sent: no staff model \"" + staffID + "\"");
            return;
        }
        var (rarity, type, generators) = StaffFacts(staff);
        SendCustomEvent(EVENT_STAFF_UNLOCKED, new Dictionary<string, object?>
        {
            ["unlocked_staff_id"] = staffID,
            ["unlocked_staff_rarity"] = rarity,
            ["unlocked_staff_type"] = type,
            ["unlocked_staff_generator"] = generators,
        });
        // The staff type is part of the item type, after the prefix, and is also sent as a field
        // of its own.
        ItemActioned(EVENT_STAFF_UNLOCKED, ITEM_ACTION_UNLOCK, staffID, LocalizedName(staff.nameLocalizationKey), ITEM_TYPE_STAFF_PREFIX + type,
            ("generator", generators), ("rarity", rarity), ("unlocked_staff_type", type));
        AdjustEvent(ADJUST_TOKEN_STAFF_UNLOCKED);
    }

    /// <summary>The rank the staff member holds now, after the upgrade's costs were reported as sinks.</summary>
    protected virtual void OnStaffUpgraded(SmartDictionary? parameters)
    {
        if (Required<WorkerModel>(parameters, AirportController.PARAM_WORKER_MODEL, EVENT_STAFF_RANK_UP) is not { } staff) return;
        var id = IdText(staff.id);
        // Without an id there is nothing to look the rank up by, so -1 stands for an unknown rank.
        var rank = staff.id is null ? -1 : GameplayDataSystem.GetWorkerRank(staff.id);
        var (rarity, type, generators) = StaffFacts(staff);
        SendCustomEvent(EVENT_STAFF_RANK_UP, new Dictionary<string, object?>
        {
            ["upgraded_staff_id"] = id,
            ["upgraded_staff_new_rank"] = rank,
            ["upgraded_staff_generator"] = generators,
            ["upgraded_staff_rarity"] = rarity,
            ["upgraded_staff_type"] = type,
            ["upgraded_staff_cost"] = Value(parameters, AirportController.PARAM_CURRENCY_SPENT, 0.0),
        });
        // The amount spent is left to the custom event; the publisher's item report carries the
        // rank, generators and rarity only.
        ItemActioned(EVENT_STAFF_RANK_UP, ITEM_ACTION_RANK_UP, id, LocalizedName(staff.nameLocalizationKey), ITEM_TYPE_STAFF_PREFIX + type,
            ("newLevel", rank), ("generator", generators), ("rarity", rarity));
    }

    /// <summary>The claim is reported once the player is back on the main screen or the map; the publisher hears at once.</summary>
    protected virtual void OnGoalClaimed(SmartDictionary? parameters)
    {
        if (Required<GoalController>(parameters, GoalController.PARAM_GOAL, EVENT_GOAL_COMPLETED) is not { } goal) return;
        // Worked out now, so the delayed event carries the id of the goal as it was at the claim,
        // whatever has happened to the goal by the time it is sent.
        var goalID = GoalAnalyticsID(goal);
        SendCustomEventWhenHasAttention(EVENT_GOAL_COMPLETED, new Dictionary<string, object?> { ["goal_id"] = goalID });
        // The delayed custom event is already queued here; leaving now saves building the
        // localized name in a build with no publisher.
        if (Publisher is not { } publisher) return;
        var replacements = new TextReplacer();
        var numbers = new ShortNumberReplacer();
        // Has to run before Localize, which is handed both replacers to fill the placeholders in
        // the goal's description.
        GoalView.ConstructTextReplacementsForGoal(goal, replacements, numbers);
        var name = "goal::" + LocalizationSystem.localizer.Localize(goal.model?.shortDescriptionKey ?? "", numbers, replacements);
        // A goal with no model is passed as an empty reward list, and the goal's id labels the
        // rewards as well as the achievement.
        publisher.Achievement(PublisherAwardables.ConvertAwardablesToPublisherReward(goal.model?.awardables ?? [], goalID), goalID, name,
            GetPublisherEventProperties(EVENT_GOAL_COMPLETED));
    }

    /// <summary>The goal model's id; a goal without one is named by its index and its first condition's type.</summary>
    public static string GoalAnalyticsID(GoalController goal) =>
        goal.goalID?.originalString is { Length: > 0 } id ? id
        : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", goal.index, goal.model?.subGoals.FirstOrDefault()?.lhsType);

    /// <summary>An achievement milestone claimed; the publisher counts it as it counts goals.</summary>
    protected virtual void OnAchievementCompleted(SmartDictionary? parameters)
    {
        if (Required<OrviaAchievementController>(parameters, OrviaAchievementController.PARAM_ACHIEVEMENT, EVENT_ACHIEVEMENT_COMPLETED) is not { } achievement) return;
        // The milestone index is padded to two digits, so index 3 ends the id in ".03". The
        // controller's own id wins, and the model's id is used only when that is null.
        var id = string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}", (achievement.Id ?? achievement.Model?.Id)?.originalString, achievement.ClaimedMilestoneIndex);
        SendCustomEvent(EVENT_ACHIEVEMENT_COMPLETED, new Dictionary<string, object?> { ["achievement_id"] = id });
        // The prefix separates these from claimed goals, whose names start with "goal::", because
        // both reach the publisher through the same call and client event name.
        var name = "achievement::" + LocalizationSystem.localizer.Localize(achievement.Model?.ShortDescriptionKey ?? "", new TextReplacer());
        Publisher?.Achievement(null, id, name, GetPublisherEventProperties(EVENT_GOAL_COMPLETED));
    }

    /// <summary>A new assignment is reported, then the publisher is told every current one, so its cohorts stay whole.</summary>
    protected virtual void OnABGroupAssigned(SmartDictionary? parameters)
    {
        if (RequiredText(parameters, ABSystem.PARAM_TEST_ID, EVENT_AB_GROUP_ASSIGNED) is not { } testID) return;
        var groupID = Text(parameters, ABSystem.PARAM_GROUP_ID, null);
        // Leaves before the cohort loop too, so an assignment to this group sends nothing. A
        // missing group is not the same thing: it is null here, passes the test and is reported as
        // "unknown".
        if (groupID == AB_GROUP_NONE) return;
        SendCustomEvent(EVENT_AB_GROUP_ASSIGNED, new Dictionary<string, object?> { ["test_id"] = testID, ["test_group"] = groupID ?? UNKNOWN });
        if (Publisher is not { } publisher || !ABSystem.exists) return;
        // The same listing is sent on every main screen load by OnGameStarted. A group without an
        // id is passed as empty text.
        foreach (var (test, group) in ABSystem.instance!.GetCurrentGroups())
            publisher.AbCohort(test.originalString, group.GroupId?.originalString ?? "", []);
    }

    protected virtual void OnEventStarted(SmartDictionary? parameters)
    {
        // The event object is optional here, so a start without one is still reported: as
        // "unknown" in the custom event and as empty text to the publisher.
        var eventID = Optional<EventObject>(parameters, WorldService.PARAM_EVENT_OBJECT)?.EventID;
        SendCustomEvent(EVENT_LIMITED_TIME_EVENT_STARTED, new Dictionary<string, object?> { ["lte_event_id"] = eventID ?? UNKNOWN });
        // The null check covers the whole chain: without a publisher neither SetParameter nor Fire
        // is reached.
        Publisher?.GameEvent(GetPublisherEventProperties(EVENT_LIMITED_TIME_EVENT_STARTED), true, [])
            .SetParameter(PUBLISHER_PARAM_LTE_EVENT_ID, eventID ?? "")
            .Fire();
    }

    /// <summary>
    /// Sends the custom event only. The publisher's report of the same end waits for
    /// OnEventEndedAndRewardsGiven, because it includes the rewards.
    /// </summary>
    protected virtual void OnEventEnded(SmartDictionary? parameters)
    {
        if (Required<EventObject>(parameters, EventObserver.PARAM_EVENT_DATA, EVENT_LIMITED_TIME_EVENT_ENDED) is not { } eventObject) return;
        SendCustomEvent(EVENT_LIMITED_TIME_EVENT_ENDED, new Dictionary<string, object?> { ["lte_event_id"] = eventObject.EventID ?? UNKNOWN });
    }

    /// <summary>The publisher hears of an event's end once its rewards are paid, with what they were.</summary>
    protected virtual void OnEventEndedAndRewardsGiven(SmartDictionary? parameters)
    {
        // The rewards are looked up before the publisher is tested, so the lookup takes place even
        // in a build without the SDK.
        if (Required<IEnumerable<Awardable>>(parameters, EventObserver.PARAM_REWARDS_GIVEN, EVENT_LIMITED_TIME_EVENT_ENDED) is not { } rewards
            || Publisher is not { } publisher) return;
        publisher.GameEvent(GetPublisherEventProperties(EVENT_LIMITED_TIME_EVENT_ENDED), true, [])
            .SetParameter(PUBLISHER_PARAM_LTE_EVENT_ID, Text(parameters, EventObserver.PARAM_EVENT_ID, ""))
            .SetParameter(PUBLISHER_PARAM_REWARDS, PublisherAwardables.ConvertAwardablesToPublisherReward(rewards, ""))
            .Fire();
    }

    /// <summary>The favourite-aircraft tap, placed in the view the aircraft popup was opened from.</summary>
    protected virtual void OnPrimaryAircraftChanged(SmartDictionary? parameters)
    {
        if (Required<AircraftController>(parameters, AircraftAwardableHandler.PARAM_AIRCRAFT_CONTROLLER, EVENT_UI_INTERACTION) is not { } aircraft) return;
        // The override decides between premium and normal when there is one; otherwise the variant
        // the controller stands for does.
        var primary = aircraft.primaryAircraftOverride?.isPremium ?? aircraft.isPremiumVariant;
        // The rank is the row's zero-based position in the model's list, and 0 when the aircraft
        // has no primary rank row or no model.
        var rank = aircraft.GetPrimaryRank() is { } row && aircraft.model is { } model ? model.ranks.IndexOf(row) : 0;
        // A premium aircraft with rank index 2 and the id "x" gives "AP02_x".
        var analyticsID = CreateAircraftAnalyticId(primary, rank, IdText(aircraft.id));
        var views = OrviaDistractionMonitors.instance?.primaryDistractionMonitor?.viewStack;
        // The last view on the stack is the popup itself, so the one below it is wanted. With
        // fewer than two views there is none, and the location begins with the dot.
        var below = views is { Count: >= 2 } ? views[^2].originalString : "";
        OnUIInteraction(UI_ACTION_TAP, below + "." + analyticsID, UI_NAME_FAVOURITE_AIRCRAFT_PREFIX + analyticsID, UI_TYPE_BUTTON);
    }

    /// <summary>
    /// Reports the toggle as a tap located in the view on top, not the one below it as for the
    /// favourite aircraft. The type tells the state after the change, read from the goal's
    /// subscription.
    /// </summary>
    protected virtual void OnGoalNotificationStateChanged(SmartDictionary? parameters)
    {
        if (Required<GoalController>(parameters, GoalDetailsPopup.PARAM_GOAL_CONTROLLER, EVENT_UI_INTERACTION) is not { } goal) return;
        var view = OrviaDistractionMonitors.instance?.primaryDistractionMonitor?.currentView?.originalString ?? "";
        OnUIInteraction(UI_ACTION_TAP, view + "." + goal.goalID?.originalString, UI_NAME_NOTIFY_GOAL_COMPLETE,
            UI_TYPE_TOGGLE + (goal.isSubscribedToNotification ? "on" : "off"));
    }

    /// <summary>"A", "P" or "N", the rank in at least two digits, "_" and the aircraft id.</summary>
    public static string CreateAircraftAnalyticId(bool isPremium, int rank, string? aircraftId) =>
        string.Format(CultureInfo.InvariantCulture, "A{0}{1:D2}_{2}", isPremium ? "P" : "N", rank, aircraftId);

    /// <summary>
    /// Common end of the unlock, rank-up, upgrade and level reports to the publisher. It does
    /// nothing without the SDK, so callers send their custom event themselves and need no check of
    /// their own.
    /// </summary>
    private void ItemActioned(string clientEventName, string action, string itemID, string itemName, string itemType, params (string key, object? value)[] extra)
    {
        if (Publisher is not { } publisher) return;
        var additional = GetPublisherEventProperties(clientEventName);
        // Assigned by key, so an extra replaces a general property of the same name instead of
        // failing on the duplicate.
        foreach (var (key, value) in extra) additional[key] = value;
        publisher.ItemActioned(action, itemID, itemName, itemType, additional);
    }

    /// <summary>The award context's reason and source, "unknown" where the message carries none.</summary>
    private static (string reason, string reasonID) Reason(SmartDictionary? parameters, HashedString key)
    {
        // A missing message, a missing key and a value of another type all end as null, and the
        // reason and the source then both become "unknown". An empty reason or source is replaced
        // on its own.
        AwardContext? context = parameters is not null && parameters.TryGetValue(key, out var raw) && raw is AwardContext given ? given : null;
        return (context?.reason is { Length: > 0 } reason ? reason : UNKNOWN, context?.source is { Length: > 0 } source ? source : UNKNOWN);
    }

    /// <summary>A text (or id) parameter the report cannot go without; absent or empty is logged and gives none.</summary>
    private static string? RequiredText(SmartDictionary? parameters, HashedString key, string eventName)
    {
        if (Text(parameters, key, null) is { } text) return text;
        LogMissing(eventName, key);
        return null;
    }

    private static string IdText(HashedString? id) => id?.originalString ?? UNKNOWN;

    /// <summary>
    /// A null or empty key is answered here and does not reach the localizer, which lets callers
    /// pass keys from models that may be absent.
    /// </summary>
    private static string LocalizedName(string? key) => string.IsNullOrEmpty(key) ? UNKNOWN : LocalizationSystem.localizer.Localize(key);

    private static string RouteName(AircraftController aircraft) => LocalizedName(aircraft.model?.routeNameLocalizationKey);

    private static string AircraftItemType(AircraftController aircraft) => aircraft.isPremiumVariant ? ITEM_TYPE_AIRCRAFT_PREMIUM : ITEM_TYPE_AIRCRAFT_NORMAL;

    /// <summary>
    /// Looks in the game-wide models first and in the current airport's only when nothing is found
    /// there, so a game-wide entry wins if both hold the id. Null means that neither knows it.
    /// </summary>
    private static WorkerModel? StaffModel(HashedString staffID) =>
        GameplayDataSystem.instance?.workerModels?.GetValueOrDefault(staffID) ?? GameState.current.currentAirport?.model?.workerModels?.GetValueOrDefault(staffID);

    /// <summary>The staff member's rarity id, type name and the producers it may serve, joined with ",".</summary>
    private static (string rarity, string type, string generators) StaffFacts(WorkerModel staff) =>
        (staff.rarityID?.originalString ?? UNKNOWN, staff.staffType.ToString(), string.Join(",", staff.usableGenerators.Select(g => g?.originalString)));
}
