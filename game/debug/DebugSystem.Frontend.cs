using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>
/// The rows of the category "Frontend": screens and popups shown with fake or fixed data, the localizer's test
/// modes, attention-queue tests, the developer overlays and granted aircraft.
/// </summary>
public partial class DebugSystem
{
    public const string CATEGORY_FRONTEND = "Frontend";
    public const string AWARD_3_AIRCRAFTS = "Award 3 Aircrafts in Reward Popup";
    public const string OPEN_TIME_DEBUG_OVERLAY = "Open Time Debug Overlay";
    public const string CLOSE_TIME_DEBUG_OVERLAY = "Close Time Debug Overlay";
    public const string OPEN_EVERY_CHAR_OVERLAY = "Open Every Char. Overlay";
    public const string OPEN_PIR_DEBUG_OVERLAY = "Open PIR Debug Overlay";
    public const string LOC_TEST_MODE = "Loc Test Mode";
    public const string CREDITS = "Credits";
    public const string TRIGGER_RATE_US = "Trigger Rate Us Popup Flow";
    public const string AVATAR_SELECT = "Avatar Select";
    public const string FAKE_RANK_UP = "Fake Rank Up";
    public const string FAKE_REWARDS = "Fake Rewards";
    public const string TOGGLE_GOAL_ELAPSED_TIME = "Toggle Goal Elapsed Time";
    public const string OPEN_LEADERBOARD_PREVIEW = "Open Leaderboard Preview";
    public const string OPEN_EVENT_PREVIEW = "Open Event Preview";
    public const string SCHEDULE_PRIMARY_ATTENTION = "Schedule primary attention action";
    public const string SCHEDULE_SECONDARY_ATTENTION = "Schedule secondary attention action";
    public const string DEBUG_ATTENTION_NAME = "Debug Attention Action";
    public const string DEBUG_ATTENTION_LOG = "Debug scheduled attention action";
    public const string FAKE_ORIGIN = "Debug";
    public const double FAKE_AMOUNT = 1337;

    private static AttentionAction? debugAttentionAction;

    private static void RegisterFrontend(DebugUI? menu)
    {
        menu.AddMultiAction(CATEGORY_FRONTEND, LOC_TEST_MODE, Enum.GetNames<TestMode>(), ChangeLocTestMode, true);
        menu.AddAction(CATEGORY_FRONTEND, CREDITS, () => GameUI.Spawn(UIConstants.popup_credits));
        menu.AddAction(CATEGORY_FRONTEND, TRIGGER_RATE_US, () => Messenger.Dispatch(RateUsSystem.MESSAGE_SHOW_RATE_POPUP));
        menu.AddAction(CATEGORY_FRONTEND, AVATAR_SELECT, () => GameUI.Spawn(UIConstants.tut_avatar_select));
        menu.AddAction(CATEGORY_FRONTEND, FAKE_RANK_UP, () => GameUI.Spawn(UIConstants.popup_rank_up, new SmartDictionary { [RankUpPopup.PARAM_REWARDS] = FakeRankUpRewards() }));
        menu.AddAction(CATEGORY_FRONTEND, FAKE_REWARDS, () => GameUI.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = FakeRewardList() }));
        menu.AddAction(CATEGORY_FRONTEND, AWARD_3_AIRCRAFTS, Award3AircraftsInRewardPopup);
        menu.AddAction(CATEGORY_FRONTEND, TOGGLE_GOAL_ELAPSED_TIME, () => GoalView.showDebugElapsedTime = !GoalView.showDebugElapsedTime);
        menu.AddMultiAction(CATEGORY_FRONTEND, OPEN_LEADERBOARD_PREVIEW, GetNonEventAirportIDs(), id => OpenPreviewPopup(id), true);
        menu.AddMultiAction(CATEGORY_FRONTEND, OPEN_EVENT_PREVIEW, GetNonEventAirportIDs(), id => OpenStartEventPopup(id), true);
        menu.AddAction(CATEGORY_FRONTEND, OPEN_TIME_DEBUG_OVERLAY, () => GameUI.Spawn(UIConstants.overlay_time_debugger));
        menu.AddAction(CATEGORY_FRONTEND, CLOSE_TIME_DEBUG_OVERLAY, () => GameUI.DespawnID(UIConstants.overlay_time_debugger));
        menu.AddAction(CATEGORY_FRONTEND, OPEN_EVERY_CHAR_OVERLAY, () => GameUI.Spawn(UIConstants.overlay_every_character));
        menu.AddAction(CATEGORY_FRONTEND, OPEN_PIR_DEBUG_OVERLAY, () => GameUI.Spawn(UIConstants.overlay_pir_debugger));
        menu.AddAction(CATEGORY_FRONTEND, SCHEDULE_PRIMARY_ATTENTION, () => ScheduleAttentionAction(OrviaDistractionMonitors.instance?.primaryDistractionMonitor));
        menu.AddAction(CATEGORY_FRONTEND, SCHEDULE_SECONDARY_ATTENTION, () => ScheduleAttentionAction(OrviaDistractionMonitors.instance?.secondaryDistractionMonitor));
    }

    private static void ChangeLocTestMode(string mode)
    {
        if (Enum.TryParse<TestMode>(mode, out var parsed)) LocalizationSystem.localizer.testMode = parsed;
    }

    /// <summary>
    /// A rank-up's rewards to look at, never granted: the current airport's cash and upgrade currency, diamonds and
    /// five of its staff cards (the cards this game has, not fixed ids), built afresh for the airport of the moment.
    /// </summary>
    public static List<Awardable> FakeRankUpRewards()
    {
        var model = Airport?.model;
        var staff = StaffIDs(5);
        List<Awardable> list = [Currency(model?.cashCurrency)];
        list.AddRange(staff.Take(4).Select(id => new Awardable(KIND_STAFF_CARD, 1, FAKE_ORIGIN, id)));
        if (staff.Count > 4) list.Add(new Awardable(KIND_STAFF_CARD, 10, FAKE_ORIGIN, staff[4]));
        list.Add(Currency("diamonds"));
        list.Add(Currency(model?.upgradeCurrency));
        return list;
    }

    /// <summary>
    /// Every kind of reward to look at, never granted: the airport's currencies, diamonds, four hours of vault, its
    /// staff cards and its first aircraft at its first three ranks, plain and premium.
    /// </summary>
    public static List<Awardable> FakeRewardList()
    {
        var model = Airport?.model;
        var staff = StaffIDs(6);
        List<Awardable> list = [Currency(model?.cashCurrency)];
        if (staff.Count > 0) list.Add(new Awardable(KIND_STAFF_CARD, 1, FAKE_ORIGIN, staff[0]));
        list.Add(Currency("diamonds"));
        list.Add(Currency(model?.upgradeCurrency));
        list.Add(Currency(model?.customerCurrency));
        list.Add(new Awardable("vaultCapacity", 4, FAKE_ORIGIN));
        list.AddRange(staff.Skip(1).Select(id => new Awardable(KIND_STAFF_CARD, 10, FAKE_ORIGIN, id)));
        if (GetAircraftIDs(false, false).FirstOrDefault() is { } aircraft)
        {
            list.Add(new Awardable(KIND_AIRCRAFT, 1, FAKE_ORIGIN, "aircraft=" + aircraft));
            for (var rank = 0; rank < 3; rank++)
            {
                list.Add(new Awardable(KIND_AIRCRAFT, 1, FAKE_ORIGIN, $"aircraft={aircraft}&rank={rank}"));
                list.Add(new Awardable(KIND_AIRCRAFT, 1, FAKE_ORIGIN, $"aircraft={aircraft}&rank={rank}&isPremium=true"));
            }
        }
        return list;
    }

    private static Awardable Currency(HashedString? currency) => new("currency", FAKE_AMOUNT, FAKE_ORIGIN, currency?.ToString() ?? "cash");

    private static List<string> StaffIDs(int count) =>
        [.. (Airport?.model?.workerModels?.Keys ?? Enumerable.Empty<HashedString>()).Take(count).Select(id => id.ToString())];

    /// <summary>The leaderboard preview of an airport, with the first active event that has the game's event data, or none.</summary>
    public static void OpenPreviewPopup(HashedString id)
    {
        var active = Orvia.Backend.OrviaEventBackendSystem.exists
            ? Orvia.Backend.OrviaEventBackendSystem.instance!.GetActiveEvents().FirstOrDefault(e => EventObserver.GetOrviaEventData(e) is not null)
            : null;
        var model = GameplayDataSystem.exists ? GameplayDataSystem.instance!.LoadAirportModel(id) : null;
        GameUI.Spawn(UIConstants.popup_leaderboard_milestone, new SmartDictionary
        {
            [LeaderboardMilestonePopup.ARG_AIRPORT_MODEL] = model,
            [LeaderboardMilestonePopup.ARGS_POPUP_IS_PREVIEW] = true,
            [LeaderboardMilestonePopup.ARG_EVENT_OBJECT] = active,
        });
    }

    /// <summary>The event preview of the first current event whose data names the airport; nothing when none does.</summary>
    public static void OpenStartEventPopup(HashedString id)
    {
        var found = Orvia.Backend.OrviaEventBackendSystem.exists
            ? Orvia.Backend.OrviaEventBackendSystem.instance!.CurrentEvents.FirstOrDefault(e => EventObserver.GetOrviaEventData(e) is { } data && data.airportID == id)
            : null;
        if (GameplayDataSystem.exists) GameplayDataSystem.instance!.LoadAirportModel(id);
        if (found is null) return;
        GameUI.Spawn(UIConstants.popup_event_preview, new SmartDictionary { [EventPreviewPopup.ARG_EVENT_OBJECT] = found, [EventPreviewPopup.ARG_IS_DEBUG] = true });
    }

    /// <summary>Queues an entry that logs once the main screen is the current view and nothing distracts.</summary>
    private static void ScheduleAttentionAction(DistractionMonitor? monitor)
    {
        debugAttentionAction ??= () => Log.Info(DEBUG_ATTENTION_LOG);
        monitor?.EnqueueAttentionAction(1, debugAttentionAction, DEBUG_ATTENTION_NAME, [UIConstants.screen_main]);
    }

    /// <summary>
    /// The first three aircraft of the current airport, as the aircraft handler reads them ("aircraft=" and the
    /// id). Bare ids of aircraft this game does not have would grant nothing and show empty cards.
    /// </summary>
    public static List<Awardable> ThreeAircraftRecords() =>
        [.. GetAircraftIDs(false, false).Take(3).Select(id => new Awardable(KIND_AIRCRAFT, 1, AWARD_ORIGIN, "aircraft=" + id))];

    /// <summary>Grants the three aircraft in one call, then shows them in the reward popup.</summary>
    private static void Award3AircraftsInRewardPopup()
    {
        var records = ThreeAircraftRecords();
        if (records.Count == 0) return;
        OrviaRewardSystem.Awarder?.Award(records, AWARD_ORIGIN, AWARD_ORIGIN, Guid.NewGuid().ToString());
        GameUI.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = records });
    }
}
