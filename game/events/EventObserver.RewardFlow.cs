using System.Globalization;
using Engine.Assets;
using Engine.Diagnostics;
using Orvia.Backend;
using Orvia.Economy;
using Vantor;
using Vantor.Offers;

namespace Orvia.Frontend;

/// <summary>
/// The end of an event as the player sees it: the ended popup, the way home, then the rewards, paid once
/// and saved at once, and shown through the leaderboard popup and the reward popup; last the offer of
/// the aircraft the player fell short of.
/// </summary>
public partial class EventObserver
{
    public const string REWARD_REASON = "EventRewards";
    public const string MISSED_REWARD_TAG = "event_missed_reward";
    public const string MISSED_REWARD_ORC = "StaticData/event_missed_reward_orc";
    public const string MISSED_REWARD_PROMPT_REASON = "Event Missed Reward Offer";
    public const string DEFAULT_MISSED_REWARD_POPUP = "popup_shop_interstitial_event_missing_rewards";

    /// <summary>The records whose ended popup this run has already brought back, so a reload does not stack a second.</summary>
    private readonly HashSet<HashedString> reshownRecords = [];

    public void OnEventEnded(SmartDictionary parameters)
    {
        if (parameters.GetValue<object?>(PARAM_REWARDS, null) is not EventRewardsData record) return;
        SpawnEventEndedPopup(record);
    }

    private void SpawnEventEndedPopup(EventRewardsData record)
    {
        if (record.airportID is { } airportID) GameState.current.worldMapEventsPlaneAnimationPlayed.RemoveAll(id => id == airportID);
        var controller = GameUI.Spawn(UIConstants.popup_event_ended, new SmartDictionary { [EventEndedPopup.ARG_EVENT_REWARDS] = record });
        if (controller is null)
        {
            // Without a UI nothing can be seen: the record counts as seen so its rewards are not held back.
            CreateOnEventEndedPopupClosed(record)(null);
            return;
        }
        controller.onDestroyed += CreateOnEventEndedPopupClosed(record);
    }

    /// <summary>What happens once the ended popup closes: the record is seen, and the player goes home, where the rewards follow.</summary>
    public Action<UIEntityController?> CreateOnEventEndedPopupClosed(EventRewardsData record) => _ =>
    {
        record.hasSeenEventEndedPopup = true;
        var state = GameState.current;
        if (state.currentAirportID == GameState.DefaultAirportID)
        {
            if (!HashedString.IsNullOrEmpty(record.airportID)) state.airports.Remove(record.airportID!);
            CheckForUnclaimedEventRewards();
        }
        else if (WorldService.instance is { } world)
            world.SwitchToAirport(GameState.DefaultAirportID, true, SwitchReason.changeAirport);
        else
            CheckForUnclaimedEventRewards();
    };

    /// <summary>
    /// Starts the flow of the first record that can be presented. A record of an event that is over but whose
    /// ended popup was never closed (the flag is not saved, so any quit before the flow loses it) brings the
    /// popup back first, so its rewards are never stranded.
    /// </summary>
    public void CheckForUnclaimedEventRewards()
    {
        var state = GameState.current;
        foreach (var record in state.inProgressEventRewardsDatas.Values.ToList())
        {
            if (StartEventRewardFlow(record)) return;
        }
        if (IsEventEndedPopupAlive()) return;
        foreach (var (eventID, record) in state.inProgressEventRewardsDatas.ToList())
        {
            if (record is null || record.hasSeenEventEndedPopup || state.participatingEvents.ContainsKey(eventID)) continue;
            if (!record.HasRewards() || !reshownRecords.Add(eventID)) continue;
            RestoreRewardTables(record);
            Log.Info($"[EventObserver] The event \"{eventID}\" ended with rewards not yet claimed; showing its end again");
            SpawnEventEndedPopup(record);
            return;
        }
    }

    private static bool IsEventEndedPopupAlive() =>
        UISystem.exists && UISystem.instance!.GetEntityByID(UIConstants.popup_event_ended) is { state: not (UIEntityState.despawning or UIEntityState.destroyed) };

    public bool CanPresentEventRewardsFlow(EventRewardsData? record) =>
        record is { hasSeenEventEndedPopup: true } && record.HasRewards() && !IsEventEndedPopupAlive();

    /// <summary>
    /// The reward tables are not saved with the record: after a restart they come back from the event cache,
    /// else from the airport's data, so the flow still shows the leaderboard and the milestones.
    /// </summary>
    private static void RestoreRewardTables(EventRewardsData record)
    {
        if (record.eventRewardsModel is not null) return;
        record.eventRewardsModel = EventCache.LoadEventRewardData(record.eventID?.originalString);
        if (record.eventRewardsModel is null && !HashedString.IsNullOrEmpty(record.airportID))
            record.eventRewardsModel = GameplayDataSystem.instance?.LoadAirportModel(record.airportID!)?.eventRewards;
    }

    /// <summary>Pays one record, saves, and shows its popups; true when it did.</summary>
    public bool StartEventRewardFlow(EventRewardsData? record)
    {
        if (!CanPresentEventRewardsFlow(record)) return false;
        var state = GameState.current;
        RestoreRewardTables(record!);
        var eventID = record!.eventID?.originalString ?? "";
        state.inProgressEventRewardsDatas.Remove(eventID);
        var rewards = record.GetAllRewards().ToList();
        OrviaRewardSystem.Awarder?.Award(rewards, REWARD_REASON, eventID, Guid.NewGuid().ToString());
        var model = HashedString.IsNullOrEmpty(record.airportID) ? null : GameplayDataSystem.instance?.LoadAirportModel(record.airportID!);
        if (model is not null)
        {
            if (record.eventRewardsModel is { } tables && (tables.leaderboardRewardModels is { Count: > 0 } || record.rewardsFromMilestones.Count > 0))
                PresentNewRewardFlow(record, model, rewards);
            else
                PresentOldRewardFlow(rewards);
        }
        else
            Log.Error($"[EventObserver] Could not find airport \"{record.airportID}\" for the rewards of event \"{eventID}\"; they are paid without a popup");
        // Saved whether or not a popup shows: the rewards and the removed record must reach the file together.
        if (SaveSystem.exists) SaveSystem.instance!.Save(SaveReasonEventEnded);
        Messenger.Dispatch(MESSAGE_EVENT_REWARDS_GIVEN, new SmartDictionary
        {
            [PARAM_EVENT_ID] = eventID,
            [PARAM_REWARDS_GIVEN] = rewards,
        });
        return true;
    }

    public static void PresentOldRewardFlow(List<Awardable> rewards)
    {
        if (rewards.Count > 0) GameUI.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = rewards });
    }

    /// <summary>The leaderboard popup in its ended form, then the reward popup, then the missed-reward offer.</summary>
    public static void PresentNewRewardFlow(EventRewardsData record, AirportModel model, List<Awardable> rewards)
    {
        var leaderboard = GameUI.Spawn(UIConstants.popup_event_ended_leaderboard, new SmartDictionary
        {
            [LeaderboardMilestonePopup.ARG_EVENT_REWARDS] = record,
            [LeaderboardMilestonePopup.ARGS_IS_EVENT_ENDED_POPUP] = true,
            [LeaderboardMilestonePopup.ARG_AIRPORT_MODEL] = model,
            [LeaderboardMilestonePopup.ARG_EVENT_OBJECT] = null,
        });
        if (leaderboard is null)
        {
            CheckIfNeeedNewMissedEventRewardOffers();
            return;
        }
        leaderboard.onDestroyed += _ =>
        {
            var reward = GameUI.Spawn(UIConstants.popup_event_ended_reward, new SmartDictionary
            {
                [RewardPopupBase.ARG_REWARDS] = rewards,
                [EventEndedRewardPopup.ARG_REWARDS_OBJ] = record,
            });
            if (reward is null) CheckIfNeeedNewMissedEventRewardOffers();
            else reward.onDestroyed += _ => CheckIfNeeedNewMissedEventRewardOffers();
        };
    }

    public static void CheckIfNeeedNewMissedEventRewardOffers()
    {
        if (OfferService.exists && OfferService.instance!.FindActiveOffers(MISSED_REWARD_TAG).Any()) return;
        if (GameState.current.missedEventRewardDetails is not { rewards: { Count: > 0 } }) return;
        CreateMissedEventRewardsOffer();
    }

    public static void CreateMissedEventRewardsOffer()
    {
        try
        {
            var text = AssetLoader.exists ? AssetLoader.instance!.LoadAsset<TextAsset>(MISSED_REWARD_ORC)?.text : null;
            if (text is null) return;
            if (DeserializeORC(text)?.PickOffer() is not { } offer)
            {
                Log.Error("[EventObserver] Skipping the event missed rewards offer because the ORC didn't contain a usable offer");
                return;
            }
            Log.Info("[EventObserver] Presenting the player with an event missed rewards offer");
            if (!OfferService.exists) return;
            OfferService.instance!.AddOffer(offer);
            Orvia.Analytics.OrviaAnalyticsObserver.instance?.OnPromptTriggered(MISSED_REWARD_PROMPT_REASON, MissedRewardPromptID(offer));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[EventObserver] Encountered error while creating missed event reward offer");
            Log.Error("[EventObserver] Encountered error while creating missed event reward offer");
        }
    }

    /// <summary>
    /// The prompt's id for analytics: the confirmation popup its first shop item opens, by default the missed-reward
    /// interstitial; none when the offer sells no shop item or the item has no properties.
    /// </summary>
    public static string? MissedRewardPromptID(Vantor.Offers.Offer offer)
    {
        if (offer.GetGeneratedShopItems().FirstOrDefault() is not { properties: { } properties }) return null;
        return properties.GetValue<string?>(Orvia.Frontend.ShopItemView.ARG_CONFIRMATION_POPUP_KEY, DEFAULT_MISSED_REWARD_POPUP);
    }

    /// <summary>The text's cascade, its cached offers filled with the missed rewards (each value XML-escaped); none without an "ORC" element.</summary>
    public static OfferRequestCascade? DeserializeORC(string? text) => OfferRequestCascade.FromXml(text, CreateORCReplacements());

    /// <summary>The placeholder values the missed-reward offer is written with, read from the saved details.</summary>
    public static Replacement CreateORCReplacements()
    {
        var replacement = new Replacement();
        if (GameState.current.missedEventRewardDetails is not { } details) return replacement;
        replacement.replacements["AIRPORT_ID"] = details.airportID?.originalString ?? "";
        foreach (var reward in details.rewards)
        {
            if (reward.kind != nameof(AwardableKind.aircraft)) continue;
            var parsed = AircraftAwardableHandler.Parse(reward);
            replacement.replacements["ROUTE_ID"] = parsed.aircraftModel?.id?.originalString ?? "";
            replacement.replacements["RANK"] = parsed.rank.ToString(CultureInfo.InvariantCulture);
        }
        return replacement;
    }
}
