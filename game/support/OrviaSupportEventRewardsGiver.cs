using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using Vantor.PlayerSupport;

namespace Orvia.PlayerSupport;

/// <summary>
/// Carries out the profile's "GiveEventRewards" actions once every system has loaded: the event ending's
/// rewards for the rank and place support names are granted, shown as the event ending shows them, and the
/// action is consumed. An airport the data does not know keeps its action for a later start.
/// </summary>
public class OrviaSupportEventRewardsGiver : BaseBehaviour, IMessageObserver
{
    public const string AWARD_REASON = EventObserver.REWARD_REASON;

    public virtual IPlayerSupportProfile? supportProfile => PlayerSupportSystem.exists ? PlayerSupportSystem.instance!.supportProfile : null;

    protected override void OnStart()
    {
        base.OnStart();
        // Only once every system has loaded: before, the airports' data may not be readable yet.
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, RunActions);
    }

    public virtual void RunActions()
    {
        if (supportProfile is null) return;
        foreach (var action in GetActions()) RunAction(action);
    }

    public virtual List<GiveEventRewardsAction> GetActions() => supportProfile?.GetActions<GiveEventRewardsAction>(GiveEventRewardsAction.TAG) ?? [];

    public virtual void RunAction(GiveEventRewardsAction action)
    {
        var model = string.IsNullOrEmpty(action.airportId) || !GameplayDataSystem.exists ? null : GameplayDataSystem.instance!.LoadAirportModel(action.airportId);
        if (model is null)
        {
            Log.Error("[" + GetType().Name + "] Could not find airport with ID \"" + action.airportId + "\"");
            return;
        }
        var rewardsData = CreateEventRewardsData(model, action);
        // As the event ending fills them, with none of the reached rank's one goal done.
        EventObserver.PopulateEndedEventRewards(model, rewardsData, 0, 1);
        var given = GiveRewards(rewardsData);
        if (action.showRewardPopup) ShowRewardPopup(model, rewardsData, given);
        supportProfile?.ConsumeAction(action);
    }

    /// <summary>Awards every reward of the record in one grant; the list granted is the result.</summary>
    public virtual List<Awardable> GiveRewards(EventRewardsData rewardsData)
    {
        var rewards = rewardsData.GetAllRewards().ToList();
        OrviaRewardSystem.Awarder?.Award(rewards, AWARD_REASON, rewardsData.eventID?.originalString, Guid.NewGuid().ToString());
        return rewards;
    }

    public virtual void ShowRewardPopup(AirportModel airportModel, EventRewardsData rewardsData, List<Awardable> itemsGiven) =>
        EventObserver.PresentNewRewardFlow(rewardsData, airportModel, itemsGiven);

    public virtual EventRewardsData CreateEventRewardsData(AirportModel airportModel, GiveEventRewardsAction action) => new()
    {
        eventID = action.eventId,
        airportID = action.airportId,
        eventRewardsModel = airportModel.eventRewards,
        doesKnowLeaderboardPosition = true,
        rankReached = action.ranksCompleted + 1,
        lastKnownLeaderboardPosition = action.leaderboardPosition,
        lastKnownLeaderboardSize = action.leaderboardSize,
    };
}
