using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The rank-up's event phase: in an event airport, after the summary, the rewards fall away and the event's
/// milestone bar moves from the milestone of the old rank to the new one.
/// </summary>
public partial class RankUpPopup
{
    public EventEndedMilestoneHeader? eventEndedHeader;
    public Label? milestoneTitle;
    public Engine.Scenes.SceneObject? milestonePage;

    public bool isInEvent, didShowEventMilestone;

    /// <summary>The rank index before the rank-up, which the bar starts from.</summary>
    public int milestoneRankBefore { get; private set; }

    /// <summary>The event's record of this rank-up: milestones reached and their rewards; none outside an event.</summary>
    public EventRewardsData? milestoneRecord { get; private set; }

    /// <summary>Builds the milestone bar at the old rank's milestone (hidden outside an event).</summary>
    private void SetupMilestones(AirportController? airport)
    {
        milestonePage?.SetActive(false);
        if (!isInEvent || airport is null || eventEndedHeader is null) return;
        var r = airport.rank;
        milestoneRankBefore = r;
        var model = airport.model?.eventRewards;
        var rows = model?.milestoneRewardModels ?? [];
        milestoneRecord = new EventRewardsData
        {
            eventID = GameState.current.eventForCurrentAirport?.EventID,
            airportID = airport.id,
            eventRewardsModel = model,
            rankReached = r,
            lastKnownGoalsCompleted = airport.goalsCompleted,
            lastKnownGoalsRequired = airport.rankModel?.minimumNonStoryGoals ?? 0,
            rewardsFromMilestones = [.. airport.model!.GetEventMilestoneRewards(r, 0, 5, model)],
        };
        // The rows must reach the old rank; a shorter list leaves the title empty rather than failing the popup.
        if (r < rows.Count && rows[r] is { } row) OwnedFacilityView.SetText(milestoneTitle, row.titleLoc is { } key ? OwnedFacilityView.Localize(key) : "");
        else Log.Error($"[RankUpPopup] The event of the airport {airport.id} has {rows.Count} milestone rows, none for rank {r}; its title is skipped");
        eventEndedHeader.InitializeWithLimitedRewardsToShow(milestoneRecord, this);
        var start = Math.Min(r, 2);
        eventEndedHeader.SetMilestoneIndexWithoutAnimation(start);
        eventEndedHeader.SetupMainRewardEntryAnimation(1f, start);
        if (start >= 2) eventEndedHeader.SetupPreviousRewardEntryAnimation(1.2f, start - 1);
    }

    /// <summary>The milestone phase: the summary falls away, the bar shows and, after its banner, moves to the new rank.</summary>
    private IEnumerator FallingBackToGround()
    {
        rewardsPage?.SetActive(false);
        summaryHeader?.SetActive(false);
        ChangeRankupHeaderText();
        ShowEventMilestone();
        RankUpHelper.PlaySound(RankUpHelper.SOUND_MILESTONE_BANNER);
        yield return new WaitForSeconds(0.5f);
        StartAnimatingMilestonesBar();
    }

    public void ShowEventMilestone() => milestonePage?.SetActive(true);

    /// <summary>The bar moves to the new rank's milestone: index min(max(rank, 1), 3) with the rank after the rank-up.</summary>
    public void StartAnimatingMilestonesBar()
    {
        RankUpHelper.PlaySound(RankUpHelper.SOUND_MILESTONE_PROGRESS);
        var rank = GameState.current.currentAirport?.rank ?? 0;
        eventEndedHeader?.SetMilestoneIndex(Math.Min(Math.Max(rank, 1), 3));
    }

    /// <summary>The bar has finished: the final milestone's popup marks its last milestone complete.</summary>
    public void FinishedMilestones()
    {
        if (isLastMilestone) closeButton?.SetActive(true);
    }
}
