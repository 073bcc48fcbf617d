/*
 * Fills one milestone row from its arguments and decides whether it is complete, in progress or
 * neither. Initialize runs the steps in a fixed order: progress text, then completion, then title
 * and rewards. Completion and rewards come from the event's rewards data when it was passed in;
 * otherwise completion comes from the current rank and airport goals, and rewards from the model.
 * In a preview, neither progress nor completion is shown.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One milestone of the leaderboard popup: its title, the rank it asks for, progress at the current rank, and its rewards.</summary>
public class EventMilestoneEntry : RankBaseEntry
{
    public const string ARGS_MILESTONE_INFO = "milestoneInfo";
    public const string ARGS_IS_PREVIEW = "isPreview";
    public const string ARGS_AIRPORT_MODEL = "airportModel";
    public const string ARGS_CURRENT_RANK = "rank";
    public const string ARGS_EVENT_REWARDS_OBJ = "eventRewardsObj";

    /// <summary>The row background's alpha for a milestone other than the current one.</summary>
    public const float OtherMilestoneAlpha = 0.8f;

    public MilestoneRewardModel? rewardModel;
    public AirportModel? airportModel;
    public Label? secondaryLabel;
    public SceneObject? lightObj;
    public bool isPreview, isComplete;
    public int currentRank;
    public EventRewardsData? eventRewardsData;

    public override void Initialize(SmartDictionary args)
    {
        base.Initialize(args);
        rewardModel = args.GetValue<object?>(ARGS_MILESTONE_INFO, null) as MilestoneRewardModel;
        airportModel = args.GetValue<object?>(ARGS_AIRPORT_MODEL, null) as AirportModel;
        isPreview = args.GetValue(ARGS_IS_PREVIEW, false);
        currentRank = args.GetValue(ARGS_CURRENT_RANK, GameState.current.currentAirport?.rank ?? 0);
        eventRewardsData = args.GetValue<object?>(ARGS_EVENT_REWARDS_OBJ, null) as EventRewardsData;
        // This must come before ViewComplete: both write secondaryLabel, and the completed text
        // has to replace the progress text when the current rank's goals are met.
        if (!isPreview) CheckInProgress();
        ViewComplete(IsComplete() && !isPreview);
        SetupGeneral();
    }

    private void CheckInProgress()
    {
        if (rewardModel is null) return;
        if (rewardModel.rankRequired != currentRank)
        {
            // Color is replaced as a whole with one that differs only in alpha, so the row keeps
            // its tint.
            if (entryBackground is not null) entryBackground.Color = entryBackground.Color with { A = OtherMilestoneAlpha };
            return;
        }
        secondaryLabel?.SceneObject.SetActive(true);
        var airport = GameState.current.currentAirport;
        // Figures held in the rewards data win over the live airport, and 0 is the last resort.
        numbers["current"] = eventRewardsData?.lastKnownGoalsCompleted ?? airport?.goalsCompleted ?? 0;
        numbers["max"] = eventRewardsData?.lastKnownGoalsRequired ?? airport?.rankModel?.minimumNonStoryGoals ?? 0;
        OwnedFacilityView.SetText(secondaryLabel, StaffView.Localize(rewardModel.secondaryLoc, replacer, numbers));
    }

    public override void ViewComplete(bool complete)
    {
        isComplete = complete;
        base.ViewComplete(complete);
        lightObj?.SetActive(complete);
        if (!complete) return;
        secondaryLabel?.SceneObject.SetActive(true);
        OwnedFacilityView.SetText(secondaryLabel, OwnedFacilityView.Localize("milestone_complete"));
    }

    public bool IsComplete()
    {
        if (rewardModel is null) return false;
        // The reward lists are indexed by rank, so a count of 3 covers ranks 0, 1 and 2 and leaves
        // a milestone at rank 3 incomplete.
        if (eventRewardsData is not null) return eventRewardsData.rewardsFromMilestones.Count > rewardModel.rankRequired;
        if (rewardModel.rankRequired < currentRank) return true;
        var airport = GameState.current.currentAirport;
        // At the current rank the goals decide. A missing rank model asks for 0 goals and so
        // counts as complete, while a missing airport does not.
        return rewardModel.rankRequired == currentRank && airport is not null && airport.goalsCompleted >= (airport.rankModel?.minimumNonStoryGoals ?? 0);
    }

    /// <summary>
    /// Gives the rewards recorded for this rank, or null when there is no list at that index, which
    /// sends SetupGeneral back to the model's own rewards.
    /// </summary>
    public List<Awardable>? GetMilestoneRewardsOverride() =>
        rewardModel is not null && eventRewardsData?.rewardsFromMilestones is { } lists && lists.Count > rewardModel.rankRequired
            ? lists[rewardModel.rankRequired]
            : null;

    private void SetupGeneral()
    {
        if (rewardModel is null) return;
        numbers["rank"] = rewardModel.rankRequired;
        OwnedFacilityView.SetText(titleLabel, StaffView.Localize(rewardModel.titleLoc));
        OwnedFacilityView.SetText(placementLabel, OwnedFacilityView.Localize("milestone_rank", numbers));
        foreach (var reward in GetMilestoneRewardsOverride() ?? rewardModel.GetAwardables()) InitializeReward(reward);
    }
}
