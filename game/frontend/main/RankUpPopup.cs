using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_rank_up</c>: performs the rank-up the airport started and presents it. The screen fades to
/// black, the rank-up and its save happen under the shade, then the shade lifts on a newspaper announcing
/// the new rank. Taps move on through the staff the rank unlocks, the reward luggage that skydives in and
/// bursts open, the reward popup's reveal of one reward at a time and its paged summary and, in an event
/// airport, the milestone bar; the continue button pages the summary and closes the popup.
/// </summary>
public partial class RankUpPopup : RewardPopupBase
{
    public const string PARAM_REWARDS = "rewards";
    public const string PARAM_IS_LAST_EVENT_MILESTONE = "isLastEventMilestone";
    public const string SAVE_REASON = "rankUp";
    public const string MESSAGE_REWARD_SUMMARY = "rankUp:RewardSummary";

    public float fadeInDuration = 0.5f, fadeOutDuration = 1f, initialAnimationDelay = 0.5f;
    public Image? introShade;
    public CanvasGroup? mainCanvasGroup;
    public Label? rankUpHeader, newspaperHeader, newRankLabel;
    public SceneObject? newspaperPage;

    /// <summary>The timeline's hooks; set on the template.</summary>
    public RankUpHelper? helper;

    public bool isLastMilestone, canAdvance;
    public int rankReached;
    /// <summary>Seconds between two salutes over the landed newspaper.</summary>
    public const float SaluteInterval = 1.1f;

    private float newspaperTime = -1f, saluteTime;
    private bool newspaperLanded;
    private System.Numerics.Vector2 newspaperRest;

    protected override void OnStart()
    {
        // The base reads the rewards and queues them for the reveal.
        base.OnStart();
        isLastMilestone = arguments.GetValue(PARAM_IS_LAST_EVENT_MILESTONE, false);
        var airport = GameState.current.currentAirport;
        rankReached = (airport?.rank ?? 0) + 2;
        var numbers = new NumberReplacer { ["rank"] = rankReached };
        OwnedFacilityView.SetText(rankUpHeader, OwnedFacilityView.Localize("rank_up/header"));
        OwnedFacilityView.SetText(newspaperHeader, OwnedFacilityView.Localize("rank_up/newspaper/header_1", numbers));
        OwnedFacilityView.SetText(newRankLabel, isLastMilestone ? "MAX" : rankReached.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        // The final-milestone popup has no rewards to reveal and no milestone phase of its own.
        if (isLastMilestone) hasSpawnedSummary = didShowRewardFlash = didShowEventMilestone = true;
        rewardsPage?.SetActive(false);
        closeButton?.SetActive(false);
        newspaperPage?.SetActive(false);
        SetupStaffPhase(airport);
        isInEvent = GameState.current.eventForCurrentAirport is not null;
        SetupMilestones(airport);
        StartRoutine(StartRoutine());
    }

    /// <summary>The intro: fade to black, rank up and save, then lift the shade on the newspaper.</summary>
    private IEnumerator StartRoutine()
    {
        if (mainCanvasGroup is not null) mainCanvasGroup.Alpha = 0f;
        introShade?.SceneObject.SetActive(true);
        yield return AnimateShade(fadeInDuration, 0f, 1f);
        GameState.current.currentAirport?.RankUp();
        SaveSystem.instance?.Save(SAVE_REASON);
        if (mainCanvasGroup is not null) mainCanvasGroup.Alpha = 1f;
        StartRoutine(AnimateShade(fadeOutDuration, 1f, 0f));
        yield return new WaitForSeconds(initialAnimationDelay);
        // The timeline starts: the newspaper drops in (the final milestone's too, with its close button).
        newspaperPage?.SetActive(true);
        newspaperTime = 0f;
        RankUpHelper.PlaySound(RankUpHelper.SOUND_PLANE_BANNER);
        canAdvance = true;
        if (isLastMilestone) ActivateCloseButtonAndDisclaimer();
        yield return new WaitForSeconds(Math.Max(0, fadeOutDuration - initialAnimationDelay));
        introShade?.SceneObject.SetActive(false);
    }

    public IEnumerator AnimateShade(float duration, float initial, float final)
    {
        if (introShade is null) yield break;
        introShade.Color = Color.Black with { A = initial };
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Engine.Time.DeltaTime;
            introShade.Color = Color.Black with { A = initial + (final - initial) * Math.Min(1f, elapsed / duration) };
        }
        introShade.Color = Color.Black with { A = final };
    }

    /// <summary>
    /// A tap on the popup: the next phase. From the newspaper to the new staff, then the luggage skydive,
    /// each reward's showcase, the summary and, in an event airport, the milestone phase.
    /// </summary>
    public override void Advance()
    {
        // The reveal's timeline holds the lock while a reward pops in.
        if (!canAdvance || !CanAdvance()) return;
        canAutoOpenLuggage = false;
        if (SetupNewStaffCards()) return;
        if (!didShowRewardFlash)
        {
            if (didShowUnlockedStaff) RankUpHelper.PlaySound(RankUpHelper.SOUND_JOB_POST_EXIT);
            newStaffContainer?.SetActive(false);
            newStaffPage?.SetActive(false);
            didShowRewardFlash = true;
            if (GameState.current.shouldSkipDuctAnimation) ShowSummaryAfterNewspaper();
            else ShowRewards();
            return;
        }
        if (!hasSpawnedSummary && staffToShowcase.Count == 0 && nonCardsToShowcase.Count == 0)
        {
            newStaffContainer?.SetActive(false);
            AdvanceToSummary();
            if (isInEvent && !isLastMilestone) closeButton?.SetActive(true);
            return;
        }
        if (isInEvent && !didShowEventMilestone && hasSpawnedSummary)
        {
            closeButton?.SetActive(false);
            DestroySummaryObjects();
            didShowEventMilestone = true;
            StartRoutine(FallingBackToGround());
            return;
        }
        AdvanceReveal();
    }

    /// <summary>The continue button: the next summary page, the milestone phase of an event, or closing.</summary>
    public override void OnContinuePressed()
    {
        if (!hasSpawnedSummary && !isLastMilestone)
        {
            Advance();
            return;
        }
        if (totalRewardsIndex >= 2 && currentRewardsIndex < totalRewardsIndex)
        {
            DestroySummaryObjects();
            AdvanceToSummary();
        }
        else if (!isInEvent || didShowEventMilestone) Despawn(true);
        else Advance();
    }

    /// <summary>Shows the close button, and the event disclaimer when the template has one.</summary>
    public void ActivateCloseButtonAndDisclaimer()
    {
        closeButton?.SetActive(true);
        eventDisclaimer?.SetActive(true);
    }

    /// <summary>The header once the milestone phase shows what the event rank brought.</summary>
    public void ChangeRankupHeaderText() => OwnedFacilityView.SetText(rankUpHeader, OwnedFacilityView.Localize("rank_up/header/complete"));

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateSkydive();
        if (newspaperLanded && newspaperPage is { ActiveInHierarchy: true })
        {
            // Salutes go on bursting over the paper until the player moves on.
            saluteTime += Engine.Time.DeltaTime;
            if (saluteTime >= SaluteInterval)
            {
                saluteTime = 0f;
                SpawnFireworks(2);
            }
        }
        if (newspaperTime < 0f || newspaperPage is null) return;
        // The newspaper drops in from above and lands with a small bounce over 0.6 s.
        var rect = newspaperPage.RequireRectTransform();
        if (newspaperTime == 0f) newspaperRest = rect.AnchoredPosition;
        newspaperTime += Engine.Time.DeltaTime;
        var t = Math.Min(1f, newspaperTime / 0.6f);
        var drop = (1f - t) * (1f - t) * 700f - MathF.Sin(t * MathF.PI) * 18f;
        rect.AnchoredPosition = newspaperRest + new System.Numerics.Vector2(0f, drop);
        if (t >= 1f)
        {
            rect.AnchoredPosition = newspaperRest;
            newspaperTime = -1f;
            // The paper lands with a salute.
            newspaperLanded = true;
            SpawnFireworks(3);
        }
    }
}
