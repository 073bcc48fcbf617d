using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_event_ended_reward</c>: the last popup of an event's end. Everything in it has been paid and
/// saved before it opens. It reveals the milestone rewards one milestone at a time while the milestone bar
/// moves on, then the leaderboard rewards as boxes that drop onto their slots, and ends on a summary of all
/// that was earned.
/// </summary>
public class EventEndedRewardPopup : RewardPopup
{
    public const string ARG_REWARDS_OBJ = "rewardsObj";

    public SceneObject? milestoneHeaderRoot, leaderboardHeader;
    public Engine.UI.Label? bestLeaderboardLabel;
    public EventEndedMilestoneHeader? milestoneHeader;
    public EventRewardsData? eventRewardsData;
    public List<Awardable> allRewards = [];

    /// <summary>Builds one box for a tier under the parent; set by the template.</summary>
    public Func<SceneObject, LeaderboardRewardModel, LeaderboardBoxFallAnimation>? leaderboardBoxTemplate;
    public SceneObject? leaderboardAnimationParentContainer;
    public readonly List<LeaderboardBoxFallAnimation> spawnedLeaderboardBoxes = [];

    /// <summary>Index of the next milestone to reveal among the record's expanded milestone lists.</summary>
    public int currentMilestoneRank;

    public bool hasSpawnedLeaderboardRewards;

    public override bool shouldSkipDuctAnimation => false;

    private List<List<Awardable>> milestoneLists => eventRewardsData?.expandedRewardsFromMilestones ?? [];

    protected override void OnStart()
    {
        base.OnStart();
        allRewards = [.. rewards];
        eventRewardsData = arguments.GetValue<object?>(ARG_REWARDS_OBJ, null) as EventRewardsData;
        leaderboardHeader?.SetActive(false);
        if (eventRewardsData is null)
        {
            milestoneHeaderRoot?.SetActive(false);
            hasSpawnedLeaderboardRewards = true;
            return;
        }
        eventRewardsData.ExpandRewards();
        if (milestoneHeader is not null)
        {
            var rows = eventRewardsData.eventRewardsModel?.milestoneRewardModels?.Count ?? 0;
            milestoneHeader.animationHost = this;
            milestoneHeader.Initialize(eventRewardsData, null, 0, Math.Min(eventRewardsData.rankReached, rows - 1), eventRewardsData.rewardsFromMilestones.Count);
            milestoneHeader.SetMilestoneIndexWithoutAnimation(0);
        }
        milestoneHeaderRoot?.SetActive(milestoneHeader is { milestoneRewardsCount: > 0 });
        // The intro's suitcase opens on the first milestone's rewards, not on everything at once.
        if (!SetupNextMilestoneReward()) SetupLeaderboardRewards();
    }

    public bool IsDoneMilestoneRewards() => currentMilestoneRank >= milestoneLists.Count;

    /// <summary>Queues the next milestone's rewards for the showcase and moves the bar to it; false when none is left.</summary>
    public bool SetupNextMilestoneReward()
    {
        if (IsDoneMilestoneRewards()) return false;
        ClearShowcase();
        InitializeRewards(milestoneLists[currentMilestoneRank]);
        currentMilestoneRank++;
        milestoneHeader?.SetMilestoneIndex(currentMilestoneRank);
        return true;
    }

    /// <summary>
    /// The leaderboard phase: the milestone bar goes, the best tier is named, a box drops for each tier earned,
    /// and the tiers' rewards are showcased; its summary then lists everything the event paid.
    /// </summary>
    public void SetupLeaderboardRewards()
    {
        if (hasSpawnedLeaderboardRewards) return;
        hasSpawnedLeaderboardRewards = true;
        ClearShowcase();
        milestoneHeaderRoot?.SetActive(false);
        summarizeSingleItems = true;
        var tiers = eventRewardsData?.expandedRewardsFromLeaderboards ?? [];
        var leaderboardRewards = tiers.Values.SelectMany(list => list).ToList();
        if (leaderboardRewards.Count > 0)
        {
            InitializeRewards(OrviaRewardSystem.Awarder?.Collapse(leaderboardRewards) ?? leaderboardRewards);
            ShowBestTier();
            DropLeaderboardBoxes();
        }
        rewardsToSummary = [.. allRewards];
        totalRewardsIndex = rewardsToSummary.Count;
        currentRewardsIndex = 0;
    }

    private void ClearShowcase()
    {
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        starConversionToQueue.Clear();
    }

    private void ShowBestTier()
    {
        if (eventRewardsData?.GetBestLeaderboardEntry() is not { } best) return;
        leaderboardHeader?.SetActive(true);
        string text;
        if (best.isAbsolute && best.position == 1) text = OwnedFacilityView.Localize("leaderboard_number_one");
        else
        {
            numbers["position"] = best.position;
            text = OwnedFacilityView.Localize(best.isAbsolute ? "leaderboard_position_absolute_sub_header" : "leaderboard_position_sub_header", numbers);
        }
        OwnedFacilityView.SetText(bestLeaderboardLabel, text);
    }

    /// <summary>One box per tier earned, the best last; each is drawn, so none waits on an image that may never load.</summary>
    private void DropLeaderboardBoxes()
    {
        if (leaderboardBoxTemplate is null || leaderboardAnimationParentContainer is null || eventRewardsData?.eventRewardsModel?.leaderboardRewardModels is not { } tiers) return;
        var earned = tiers.Where(t => t.id is not null && eventRewardsData.expandedRewardsFromLeaderboards.ContainsKey(t.id)).Reverse().ToList();
        for (var i = 0; i < earned.Count; i++)
        {
            var box = leaderboardBoxTemplate(leaderboardAnimationParentContainer, earned[i]);
            spawnedLeaderboardBoxes.Add(box);
            StartRoutine(Fall(box, 0.15f * i));
        }
    }

    private static System.Collections.IEnumerator Fall(LeaderboardBoxFallAnimation box, float delay)
    {
        yield return new Engine.Scenes.WaitForSeconds(delay);
        if (EngineObject.IsLive(box)) box.isFalling = true;
    }

    public override bool CanShowSummaryTwice() => true;

    /// <summary>The summary replaces the boxes and the tier header, which have had their moment.</summary>
    public override void AdvanceToSummary()
    {
        leaderboardAnimationParentContainer?.SetActive(false);
        leaderboardHeader?.SetActive(false);
        base.AdvanceToSummary();
    }

    public override void Advance()
    {
        if (!CanAdvance()) return;
        // A milestone whose rewards have all been shown leads on to the next milestone, then to the leaderboard.
        if (!ShouldShowcaseStaffCard() && !ShouldShowcaseNonCard() && !hasSpawnedSummary && !hasSpawnedLeaderboardRewards)
        {
            if (!SetupNextMilestoneReward()) SetupLeaderboardRewards();
        }
        if (hasSpawnedSummary && hasSpawnedLeaderboardRewards)
        {
            OnContinuePressed();
            return;
        }
        base.Advance();
        if (hasSpawnedLeaderboardRewards) milestoneHeaderRoot?.SetActive(false);
    }

    /// <summary>Skipping during the milestones jumps to the leaderboard phase; afterwards it skips to the summary.</summary>
    public override void SkipIntro()
    {
        if (!hasSpawnedLeaderboardRewards)
        {
            currentMilestoneRank = milestoneLists.Count;
            SetupLeaderboardRewards();
        }
        base.SkipIntro();
    }

    public override void OnContinuePressed()
    {
        if (!hasSpawnedLeaderboardRewards || !hasSpawnedSummary)
        {
            Advance();
            return;
        }
        base.OnContinuePressed();
    }
}
