using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The rank-up's rewards: the luggage skydives in on a parachute and bursts open; then the reward popup's
/// own reveal shows the rewards one at a time (rarest staff cards first) and summarises them a page at a
/// time. Only the skydive, the fireworks and the page's size are the rank-up's own.
/// </summary>
public partial class RankUpPopup
{
    /// <summary>Seconds the luggage takes to float down.</summary>
    public const float SkydiveDuration = 1.8f;

    /// <summary>The summary page: its top, the title above the grid, and the grid's scale (its cells are the reward popup's).</summary>
    public const float SummaryPageTop = 170f, SummaryPageChrome = 70f, SummaryPageFoot = 20f, SummaryScale = 0.82f;

    public SceneObject? rewardsPage, skydiveRoot, parachute, showcaseBackdrop, fireworkContainer;
    public bool didShowRewardFlash, canAutoOpenLuggage, hasOpenedLuggage;

    /// <summary>Fireworks burst so far.</summary>
    public int fireworksLaunched { get; private set; }

    /// <summary>The reward on show now, or none.</summary>
    public Awardable? showcasedReward { get; private set; }

    private float skydiveTime = -1f;
    private Vector2 skydiveRest;
    private readonly Random fireworkRandom = new();

    /// <summary>Where the bursts come from; the popup's first child, so it goes after they have returned.</summary>
    public Vantor.UI.ObjectPool? fireworkPool;
    private readonly List<SceneObject> launchedFireworks = [];

    /// <summary>The reward phase: the luggage skydives in (a rank-up without rewards goes straight to its summary).</summary>
    private void ShowRewards()
    {
        if (rewards.Count == 0)
        {
            AdvanceToSummary();
            return;
        }
        StartSkydiving();
        helper?.OnSkydivingStarted();
    }

    /// <summary>The timeline's skydive hook: the luggage starts to fall, unless reward animations are skipped.</summary>
    public void StartSkydiving()
    {
        if (GameState.current.shouldSkipDuctAnimation) return;
        if (isLastMilestone)
        {
            DestroySummaryObjects();
            didShowEventMilestone = true;
            return;
        }
        if (skydiveRoot is null) return;
        skydiveRoot.SetActive(true);
        RankUpHelper.PlaySound(RankUpHelper.SOUND_CASE_DROP_AIR);
        parachute?.SetActive(true);
        var rect = skydiveRoot.RequireRectTransform();
        if (skydiveTime < 0f) skydiveRest = rect.AnchoredPosition;
        skydiveTime = 0f;
    }

    /// <summary>With reward animations skipped: straight from the newspaper to the summary.</summary>
    public void ShowSummaryAfterNewspaper()
    {
        if (!GameState.current.shouldSkipDuctAnimation) return;
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        didShowRewardFlash = true;
        AdvanceToSummary();
    }

    /// <summary>With reward animations skipped and no staff to introduce: the summary at once.</summary>
    public void ShowSummaryNoNewspaper()
    {
        if (!GameState.current.shouldSkipDuctAnimation || hasUnlockedStaff) return;
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        canAdvance = didShowRewardFlash = true;
        AdvanceToSummary();
    }

    /// <summary>The reveal's own step: the first one bursts the luggage; then the shared reveal goes on.</summary>
    private void AdvanceReveal()
    {
        if (!hasOpenedLuggage && !hasSpawnedSummary) OpenLuggage();
        base.Advance();
    }

    public override void ShowcaseStaffCard()
    {
        showcasedReward = staffToShowcase.Peek();
        showcaseBackdrop?.SetActive(true);
        base.ShowcaseStaffCard();
    }

    public override void ShowcaseNonCard()
    {
        showcasedReward = nonCardsToShowcase.First!.Value;
        showcaseBackdrop?.SetActive(true);
        base.ShowcaseNonCard();
    }

    /// <summary>The next summary page, after the showcase: the rank-up's pages give way to its rewards page.</summary>
    public override void AdvanceToSummary()
    {
        skydiveTime = -1f;
        skydiveRoot?.SetActive(false);
        showcaseBackdrop?.SetActive(false);
        showcasedReward = null;
        newspaperPage?.SetActive(false);
        newStaffPage?.SetActive(false);
        rewardsPage?.SetActive(true);
        base.AdvanceToSummary();
        // The continue button pages the summary and, in an event, leads to the milestone bar.
        closeButton?.SetActive(true);
    }

    /// <summary>A page of the summary, on a rewards page as tall as its rows.</summary>
    public override void ShowSummary()
    {
        var shown = Math.Clamp(rewardsToSummary.Count - currentRewardsIndex, 0, maxRewardsToShowAtATime);
        if (rewardsPage is not null)
        {
            var pageRect = rewardsPage.RequireRectTransform();
            pageRect.SizeDelta = pageRect.SizeDelta with { Y = SummaryPageHeight(shown) };
        }
        base.ShowSummary();
        Messenger.Dispatch(MESSAGE_REWARD_SUMMARY);
    }

    /// <summary>The rewards page's height for a page of <paramref name="items"/>: its title, one grid row per three items (at least one), its foot.</summary>
    public static float SummaryPageHeight(int items)
    {
        var rows = Math.Max(1, (items + 2) / 3);
        var grid = rows * RewardPopupTemplate.SummaryCellHeight + (rows - 1) * 14f;
        return SummaryPageChrome + grid * SummaryScale + SummaryPageFoot;
    }

    /// <summary>The continue button reads "more" while further pages wait, else the rank-up's own word.</summary>
    public override void RefreshContinueButtonLabel()
    {
        if (maxRewardsToShowAtATime < totalRewardsIndex - showUpToRewardsIndex) base.RefreshContinueButtonLabel();
        else OwnedFacilityView.SetText(continueLabel, OwnedFacilityView.Localize("rank_up/continue"));
    }

    /// <summary>The case bursts: the falling luggage gives way to fireworks where it stood.</summary>
    private void OpenLuggage()
    {
        hasOpenedLuggage = true;
        skydiveTime = -1f;
        skydiveRoot?.SetActive(false);
        SpawnFireworks(4);
    }

    protected override void OnDestroy()
    {
        Firework.ReturnAll(launchedFireworks);
        base.OnDestroy();
    }

    /// <summary>Fireworks burst at random over the upper half of the popup.</summary>
    public void SpawnFireworks(int count)
    {
        if (fireworkContainer is null || !EngineObject.IsLive(fireworkContainer)) return;
        var size = fireworkContainer.RequireRectTransform().Rect.Size;
        for (var i = 0; i < count; i++)
        {
            var at = AroundNewspaper() ?? new Vector2((float)(fireworkRandom.NextDouble() - 0.5) * 0.8f * size.X, (float)(fireworkRandom.NextDouble() - 0.5) * 0.5f * size.Y);
            if (Firework.Launch(fireworkPool, fireworkContainer, at) is not { } firework) return;
            fireworksLaunched++;
            launchedFireworks.Add(firework.SceneObject);
        }
    }

    /// <summary>
    /// While the newspaper is up, a burst point beside it or just above it, in the container's space: the
    /// bursts draw behind the paper, so one in its middle would be hidden. Null when no paper is shown.
    /// </summary>
    private Vector2? AroundNewspaper()
    {
        if (newspaperPage is not { ActiveInHierarchy: true } page || fireworkContainer is null) return null;
        var paper = page.RequireRectTransform().WorldRect;
        var box = fireworkContainer.RequireRectTransform().WorldRect;
        var along = (float)fireworkRandom.NextDouble();
        Vector2 point = fireworkRandom.Next(3) switch
        {
            0 => new Vector2(paper.XMin - 6f, paper.YMax - (along * paper.Height * 0.6f)),
            1 => new Vector2(paper.XMax + 6f, paper.YMax - (along * paper.Height * 0.6f)),
            _ => new Vector2(paper.XMin + (along * paper.Width), paper.YMax + 12f),
        };
        point = Vector2.Clamp(point, box.Min, box.Max);
        return point - box.Center;
    }

    /// <summary>A reward's name as the player reads it: the currency's name, or the kind's.</summary>
    public static string RewardName(Awardable reward)
    {
        if (reward.kind == "staffCard" && StaffCardAwardableHandler.ParseAwardable(reward).workerModel is { nameLocalizationKey: { } key })
            return OwnedFacilityView.Localize(key);
        var component = RankUpTemplate.RewardComponent(reward);
        return reward.kind == "currency" ? OwnedFacilityView.Localize($"reward_name/{component}") : OwnedFacilityView.Localize($"reward_name/{reward.kind}");
    }

    /// <summary>The skydive's fall and sway, one frame at a time.</summary>
    private void UpdateSkydive()
    {
        var dt = Engine.Time.DeltaTime;
        if (skydiveTime >= 0f && skydiveRoot is not null)
        {
            skydiveTime += dt;
            var rect = skydiveRoot.RequireRectTransform();
            var t = Math.Min(1f, skydiveTime / SkydiveDuration);
            var ease = 1f - (1f - t) * (1f - t);
            var sway = MathF.Sin(skydiveTime * 4f) * 26f * (1f - t);
            // Landed: the parachute folds away and the case bobs gently until it is opened.
            var bob = t >= 1f ? MathF.Sin((skydiveTime - SkydiveDuration) * 3f) * 4f : 0f;
            rect.AnchoredPosition = skydiveRest + new Vector2(sway, (1f - ease) * 760f + bob);
            if (parachute is not null)
            {
                var fold = Math.Clamp((skydiveTime - SkydiveDuration) / 0.3f, 0f, 1f);
                parachute.RequireRectTransform().LocalScale = new Vector3(1f, 1f - fold, 1f);
                if (fold >= 1f) parachute.SetActive(false);
            }
        }
    }
}
