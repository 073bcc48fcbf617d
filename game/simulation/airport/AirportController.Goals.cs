using Engine.Diagnostics;
using Orvia.Economy;
using Vantor;

namespace Orvia;

/// <summary>
/// The airport's goals and ranks: goals start in the order of the goal file up to the rank's active
/// limit, pay their rewards when claimed, and enough claims start a rank-up that the rank-up
/// presentation then performs.
/// </summary>
public partial class AirportController
{
    public const string MESSAGE_CORE_RANK_UP = "coreRankUp";
    public const string MESSAGE_FINAL_MILESTONE_GOAL_RANK_UP = "finalMilestoneGoalRankUp";
    public const string MESSAGE_AIRPORT_RANK_INCREASED = "airportRankIncreased";
    public const string MESSAGE_GOAL_STARTED = "goalStarted";
    public const string PARAM_GOAL_CONTROLLER = "goalController";
    public const string PARAM_REWARDS = "rewards";
    public const string SHOP_UNLOCK_RANK_ORPHAN_KEY = "shopUnlockRank";

    private const string RewardReasonGoalCompleted = "goalCompleted";
    private const string RewardReasonRankUp = "rankUp";

    private List<Awardable>? rankUpRewardsCache;

    /// <summary>The current rank's rewards, expanded and merged once so what is shown is what is granted.</summary>
    public List<Awardable> rankUpRewards
    {
        get
        {
            if (rankUpRewardsCache is not null) return rankUpRewardsCache;
            var rows = rankModel?.rankUpRewards ?? [];
            var awarder = OrviaRewardSystem.Awarder;
            // Without the awarder nothing can be expanded; the rows are shown as written and not kept.
            if (awarder is null) return [.. rows];
            return rankUpRewardsCache = awarder.Collapse(awarder.Expand(rows));
        }
    }

    /// <summary>The goals the main screen shows: unclaimed active goals, at least one, at most the rank's limit.</summary>
    public IEnumerable<GoalController> foregroundGoals
    {
        get
        {
            var shown = 0;
            foreach (var goal in activeGoals)
            {
                if (goal is null || goal.isClaimed) continue;
                yield return goal;
                if (++shown >= numberForegroundGoals) yield break;
            }
        }
    }

    /// <summary>
    /// Binds every saved goal to its row and starts new goals; the goal step of the airport's
    /// initialisation.
    /// </summary>
    public void InitializeGoals()
    {
        BindModelIfNeeded();
        var missing = activeGoals.RemoveAll(goal => goal is null);
        if (missing > 0)
            Log.Warning($"[AirportController] Initialize: {missing} active goals of {id} were missing from the save and are dropped");

        var rows = model?.goals;
        foreach (var goal in activeGoals)
        {
            if (goal!.model is not null) continue;
            if (rows is not null && goal.index >= 0 && goal.index < rows.Count && rows[goal.index] is { } row)
                goal.Initialize(row, goal.index);
            else
                Log.Error($"[AirportController] Initialize: The goal {goal.index} is not in bounds");
        }
        RefreshGoals();
    }

    /// <summary>
    /// Stops every active goal listening and forgets them with the rank's claim count; the goal step
    /// of disposing the airport before it is replaced.
    /// </summary>
    public void DisposeGoals()
    {
        goalsCompleted = 0;
        foreach (var goal in activeGoals) goal?.Dispose();
        activeGoals.Clear();
    }

    /// <summary>Starts goals from the goal file until the current rank's active limit is reached.</summary>
    public void RefreshGoals()
    {
        if (!IsContentUnlocked(CONTENT_LOCK_GOALS)) return;
        var rows = model?.goals;
        while (rows is not null && activeGoals.Count < (rankModel?.maximumActiveGoals ?? 0) && nextGoalIndex < rows.Count)
        {
            var goalIndex = nextGoalIndex;
            var row = rows[goalIndex];
            nextGoalIndex += 1;
            if (row is null) continue;

            var goal = new GoalController(row, goalIndex);
            activeGoals.Add(goal);
            if (goal.isMalformed)
                Log.Error($"[AirportController] The goal {goalIndex}:{row.id} of {id} is malformed and can never be claimed");
            foreach (var contentID in row.unlockContentOnStart ?? [])
                LockedContentSystem.instance?.UnlockContent(contentID);
            Log.Info($"[AirportController] Creating new goal {id}:{row.id}");
            Messenger.Dispatch(MESSAGE_GOAL_STARTED, new SmartDictionary { [PARAM_GOAL_CONTROLLER] = goal });
        }
        CheckForIncompletableGoals();
    }

    /// <summary>Force-completes the active goals that can no longer be met.</summary>
    public void CheckForIncompletableGoals()
    {
        foreach (var goal in activeGoals.ToList())
        {
            if (goal is null || !IsGoalIncompletable(goal)) continue;
            Log.Warning($"The goal {goal} is incompletable. Forcing it complete.");
            goal.ForceComplete();
        }
    }

    /// <summary>Whether an active goal can no longer be met with what the airport offers.</summary>
    protected virtual bool IsGoalIncompletable(GoalController goal) => GoalUtility.IsGoalIncompletable(goal);

    /// <summary>
    /// Grants a complete, unclaimed active goal's rewards and removes it from the active goals. False,
    /// changing nothing, for any other goal.
    /// </summary>
    public bool ClaimGoal(GoalController? goal, bool skipRewardPopup = false, IReadOnlyList<Awardable>? expandedRewards = null)
    {
        if (goal is null || goal.isMalformed || !goal.isComplete || goal.isClaimed) return false;
        // A goal of another (or an earlier, disposed) airport must not count toward this rank.
        if (!activeGoals.Contains(goal)) return false;
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null)
        {
            // Marking the goal claimed without paying would lose its rewards for good.
            Log.Error($"[AirportController] Cannot claim the goal {goal}: there is no awarder");
            return false;
        }

        var rewards = expandedRewards?.ToList() ?? awarder.Expand(goal.model!.awardables ?? []).ToList();
        var visible = rewards.Count(reward => !reward.isHidden);
        var source = HashedString.IsNullOrEmpty(goal.goalID) ? $"{id}.{goal.index}" : goal.goalID!.originalString;
        awarder.Award(rewards, RewardReasonGoalCompleted, source, Guid.NewGuid().ToString());

        goal.isClaimed = true;
        goalsCompleted += 1;
        activeGoals.Remove(goal);
        if (rewards.Count > 0) RefreshGoals();

        Messenger.Dispatch(GoalController.MESSAGE_GOAL_CLAIMED, new SmartDictionary
        {
            [GoalController.PARAM_GOAL] = goal,
            [PARAM_REWARDS] = rewards,
            [GoalController.PARAM_SKIP_REWARD_POPUP] = visible == 0 || skipRewardPopup,
        });
        return true;
    }

    /// <summary>Performs a started rank-up: raises the rank, pays the rank's rewards and starts new goals.</summary>
    public bool RankUp()
    {
        if (!canAdvanceRank) return false;
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null)
        {
            Log.Error($"[AirportController] Cannot rank up {id}: there is no awarder");
            return false;
        }
        // Cleared first, so a reward handler that reaches back here cannot rank up twice.
        canAdvanceRank = false;

        var rewards = rankUpRewards;
        var carry = Math.Max(0, goalsCompleted - (rankModel?.minimumNonStoryGoals ?? 0));
        rank += 1;
        GameState.current.numberRankUpsCompleted += 1;

        if (!hasUnlockedShop && rank == (model?.orphanData?.GetValue(SHOP_UNLOCK_RANK_ORPHAN_KEY, 0) ?? 0))
        {
            hasUnlockedShop = true;
            RotationalCardClock.RestockRotatingShop(this);
        }

        awarder.Award(rewards, RewardReasonRankUp, $"{id}.{rank}", Guid.NewGuid().ToString());
        rankUpRewardsCache = null;
        goalsCompleted = carry;
        RefreshGoals();
        Messenger.Dispatch(MESSAGE_AIRPORT_RANK_INCREASED, new SmartDictionary { [PARAM_REWARDS] = rewards });
        return true;
    }

    /// <summary>Enough goals of a rank below the last are claimed and the main screen is up.</summary>
    public bool CheckCanRankUp() => AreRankUpConditionsMet() && !isMaxRank;

    /// <summary>As <see cref="CheckCanRankUp"/>, at the last rank.</summary>
    public bool CheckFinalMilestoneGoal() => AreRankUpConditionsMet() && isMaxRank;

    /// <summary>Announces a rank-up for the presentation to perform.</summary>
    public void StartRankUp()
    {
        // Set before the announcement, so an observer may perform the rank-up at once.
        canAdvanceRank = true;
        lastTriggeredRankUp = rank;
        Messenger.Dispatch(MESSAGE_CORE_RANK_UP);
    }

    /// <summary>At an event airport, announces the final milestone once.</summary>
    public void StartFinalMilestoneRankUp()
    {
        if (GameState.current.eventForCurrentAirport is null) return;
        finishedFinalMilestoneGoals = true;
        Messenger.Dispatch(MESSAGE_FINAL_MILESTONE_GOAL_RANK_UP);
    }

    /// <summary>The rank-up step of the airport's update: starts a due rank-up or final milestone.</summary>
    public void StartRankUpIfReady()
    {
        if (CheckCanRankUp() && lastTriggeredRankUp != rank) StartRankUp();
        else if (CheckFinalMilestoneGoal() && !finishedFinalMilestoneGoals) StartFinalMilestoneRankUp();
    }

    public GoalState GetGoalState(HashedString? goalID)
    {
        var goalIndex = model?.GetGoalIndex(goalID) ?? -1;
        return goalIndex < 0 ? GoalState.notAvailable : GetGoalState(goalIndex);
    }

    public GoalState GetGoalState(int goalIndex)
    {
        if (goalIndex >= nextGoalIndex) return GoalState.waitingToStart;
        if (goalIndex < 0 || goalIndex >= (model?.goals?.Count ?? 0)) return GoalState.notAvailable;
        var goal = activeGoals.Find(g => g is not null && g.index == goalIndex);
        if (goal is null) return GoalState.claimed;
        return goal.isComplete ? GoalState.completed : GoalState.inProgress;
    }

    /// <summary>Active goals that are complete or expected to be done by now.</summary>
    public int GetTotalGoalsReady()
    {
        BindModelIfNeeded();
        var rowCount = model?.goals?.Count ?? 0;
        var ready = 0;
        foreach (var goal in activeGoals)
        {
            if (goal is null || goal.index < 0 || goal.index >= rowCount) continue;
            goal.RecalculateCompletionDate();
            if (goal.isComplete || goal.estimatedTimeToComplete <= TimeSpan.Zero) ready++;
        }
        return ready;
    }

    private bool AreRankUpConditionsMet() =>
        IsContentUnlocked(CONTENT_LOCK_RANK_UP)
        && rankModel is { } row
        && goalsCompleted >= row.minimumNonStoryGoals
        && readyToRankUp;

    private static bool IsContentUnlocked(string contentID) =>
        LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(contentID);
}
