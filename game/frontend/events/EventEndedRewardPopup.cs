using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_event_ended_reward</c>: the last popup of an event's end. Everything in it has been paid and
/// saved before it opens. Over the reward reveal it shows the event's milestone bar, which moves on to
/// the milestone reached as the reveal starts.
/// </summary>
public class EventEndedRewardPopup : RewardPopup
{
    public const string ARG_REWARDS_OBJ = "rewardsObj";

    public SceneObject? milestoneHeaderRoot;
    public EventEndedMilestoneHeader? milestoneHeader;
    public EventRewardsData? eventRewardsData;
    public List<Awardable> allRewards = [];

    public override bool shouldSkipDuctAnimation => false;

    protected override void OnStart()
    {
        base.OnStart();
        allRewards = [.. rewards];
        eventRewardsData = arguments.GetValue<object?>(ARG_REWARDS_OBJ, null) as EventRewardsData;
        if (eventRewardsData is null || milestoneHeader is null)
        {
            milestoneHeaderRoot?.SetActive(false);
            return;
        }
        var rows = eventRewardsData.eventRewardsModel?.milestoneRewardModels?.Count ?? 0;
        milestoneHeader.animationHost = this;
        milestoneHeader.Initialize(eventRewardsData, null, 0, Math.Min(eventRewardsData.rankReached, rows - 1), eventRewardsData.rewardsFromMilestones.Count);
        milestoneHeaderRoot?.SetActive(milestoneHeader.milestoneRewardsCount > 0);
        milestoneHeader.SetMilestoneIndexWithoutAnimation(0);
        milestoneHeader.SetMilestoneIndex(eventRewardsData.rewardsFromMilestones.Count);
    }
}
