using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The rank-up's rewards: the luggage skydives in on a parachute, bursts open on the first reward, shows
/// the rewards one at a time (staff cards first) and then summarises them, a page at a time.
/// </summary>
public partial class RankUpPopup
{
    /// <summary>Seconds the luggage takes to float down; seconds between summary rows popping in.</summary>
    public const float SkydiveDuration = 1.8f, SummaryItemDelay = 0.1f;

    /// <summary>The summary page's height is its title and margins plus one row height per reward shown.</summary>
    public const float SummaryPageChrome = 100f, SummaryRowHeight = 64f, SummaryPageFoot = 670f;

    public SceneObject? rewardsPage, rewardsContainer, skydiveRoot, parachute, showcaseRoot, showcaseSlot, fireworkContainer, eventDisclaimer;
    public Label? summaryHeader, showcaseTitle;
    public Func<SceneObject, Awardable, int, SceneObject>? rewardTemplate;
    public Func<SceneObject, Awardable, SceneObject>? showcaseTemplate;

    public List<Awardable> rewards = [];
    public readonly List<Awardable> rewardsToSummary = [];
    public readonly Queue<Awardable> staffToShowcase = new();
    public readonly LinkedList<Awardable> nonCardsToShowcase = new();
    public readonly List<SceneObject> summaryObjects = [];
    public bool hasSpawnedSummary, hasSpawnedShowcase, didShowRewardFlash, canAutoOpenLuggage, hasOpenedLuggage;
    public int totalRewardsIndex, currentRewardsIndex, maxRewardsToShowAtATime = 6;

    /// <summary>Fireworks burst so far.</summary>
    public int fireworksLaunched { get; private set; }

    /// <summary>The reward on show now, or none.</summary>
    public Awardable? showcasedReward { get; private set; }

    private float skydiveTime = -1f, showcaseTime = -1f;
    private Vector2 skydiveRest;
    private readonly Random fireworkRandom = new();

    /// <summary>Where the bursts come from; the popup's first child, so it goes after they have returned.</summary>
    public Vantor.UI.ObjectPool? fireworkPool;
    private readonly List<SceneObject> launchedFireworks = [];

    /// <summary>
    /// Queues the visible rewards: staff cards for their own showcase, the rest after them; a reward for
    /// another airport is parked in the game state for that airport's main screen.
    /// </summary>
    public void InitializeRewards(List<Awardable>? list)
    {
        maxRewardsToShowAtATime = Math.Max(1, OwnedFacilityView.IntVariable(OrphanConstants.rewardPopupEntryMaxShow, 6));
        rewards = [];
        foreach (var reward in list ?? [])
        {
            if (reward.isHidden) continue;
            if (OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is TerminalAwardableHandler handler && handler.IsForAnotherAirport(reward))
            {
                GameState.current.rewardsToShow.Add(reward);
                continue;
            }
            rewards.Add(reward);
            if (reward.kind == "staffCard") staffToShowcase.Enqueue(reward);
            else nonCardsToShowcase.AddLast(reward);
        }
        rewardsToSummary.Clear();
        rewardsToSummary.AddRange(rewards);
        totalRewardsIndex = rewardsToSummary.Count;
    }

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

    /// <summary>The reveal's own step: burst the luggage, then the next staff card, the next other reward, or the summary.</summary>
    private void BaseAdvance()
    {
        if (hasSpawnedSummary)
        {
            // Once the summary shows, a tap only makes sure the way on is offered.
            closeButton?.SetActive(true);
            return;
        }
        if (!hasOpenedLuggage) OpenLuggage();
        if (staffToShowcase.TryDequeue(out var card)) Showcase(card);
        else if (nonCardsToShowcase.First is { } next)
        {
            nonCardsToShowcase.RemoveFirst();
            Showcase(next.Value);
        }
        else if (rewards.Count > 1) AdvanceToSummary();
        else Despawn(true);
    }

    /// <summary>The case bursts: the falling luggage gives way to fireworks where it stood.</summary>
    private void OpenLuggage()
    {
        hasOpenedLuggage = true;
        skydiveTime = -1f;
        skydiveRoot?.SetActive(false);
        SpawnFireworks(4);
    }

    private void Showcase(Awardable reward)
    {
        hasSpawnedShowcase = true;
        showcasedReward = reward;
        showcaseRoot?.SetActive(true);
        if (showcaseSlot is not null)
        {
            foreach (var child in showcaseSlot.Children.ToList()) Destroy(child);
            showcaseTemplate?.Invoke(showcaseSlot, reward);
        }
        // A staff card shows its member's name on the card itself.
        OwnedFacilityView.SetText(showcaseTitle, reward.kind == "staffCard" ? OwnedFacilityView.Localize("reward_name/staffCard") : RewardName(reward));
        showcaseTime = 0f;
    }

    /// <summary>The next summary page, after the showcase.</summary>
    public void AdvanceToSummary()
    {
        skydiveTime = -1f;
        skydiveRoot?.SetActive(false);
        showcaseRoot?.SetActive(false);
        showcasedReward = null;
        newspaperPage?.SetActive(false);
        newStaffPage?.SetActive(false);
        hasSpawnedSummary = true;
        rewardsPage?.SetActive(true);
        summaryHeader?.SceneObject.SetActive(true);
        ShowSummary();
        closeButton?.SetActive(true);
    }

    /// <summary>Spawns the next page of at most <see cref="maxRewardsToShowAtATime"/> rewards; each pops in after the one before.</summary>
    public void ShowSummary()
    {
        var end = Math.Min(totalRewardsIndex, currentRewardsIndex + maxRewardsToShowAtATime);
        // The page fits its rows.
        if (rewardsPage is not null)
        {
            var pageRect = rewardsPage.RequireRectTransform();
            var height = SummaryPageChrome + Math.Max(3, end - currentRewardsIndex) * SummaryRowHeight;
            pageRect.SizeDelta = pageRect.SizeDelta with { Y = height };
            // Its foot sits just above the continue button.
            pageRect.AnchoredPosition = pageRect.AnchoredPosition with { Y = -(SummaryPageFoot - height) };
        }
        if (rewardsContainer is not null && rewardTemplate is not null)
        {
            for (var i = currentRewardsIndex; i < end; i++)
            {
                var row = rewardTemplate(rewardsContainer, rewardsToSummary[i], i - currentRewardsIndex);
                row.RequireRectTransform().LocalScale = Vector3.Zero;
                summaryObjects.Add(row);
            }
        }
        currentRewardsIndex = end;
        summaryPopTime = 0f;
        Messenger.Dispatch(MESSAGE_REWARD_SUMMARY);
    }

    public void DestroySummaryObjects()
    {
        foreach (var obj in summaryObjects) Destroy(obj);
        summaryObjects.Clear();
    }

    private float summaryPopTime = -1f;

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

    /// <summary>The skydive's fall and sway, the showcase's pop-in and the summary rows', one frame at a time.</summary>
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
        if (showcaseTime >= 0f && showcaseSlot is not null)
        {
            showcaseTime += dt;
            var t = Math.Min(1f, showcaseTime / 0.35f);
            // Overshoots a little before settling.
            var scale = t < 1f ? 0.3f + 0.85f * t + MathF.Sin(t * MathF.PI) * 0.15f : 1f;
            showcaseSlot.RequireRectTransform().LocalScale = new Vector3(Math.Min(scale, 1.15f), Math.Min(scale, 1.15f), 1f);
            if (t >= 1f) showcaseTime = -1f;
        }
        if (summaryPopTime >= 0f)
        {
            summaryPopTime += dt;
            for (var i = 0; i < summaryObjects.Count; i++)
            {
                var t = Math.Clamp((summaryPopTime - i * SummaryItemDelay) / 0.2f, 0f, 1f);
                if (EngineObject.IsLive(summaryObjects[i])) summaryObjects[i].RequireRectTransform().LocalScale = new Vector3(t, t, 1f);
            }
            if (summaryPopTime > summaryObjects.Count * SummaryItemDelay + 0.2f) summaryPopTime = -1f;
        }
    }
}
