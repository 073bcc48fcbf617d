using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// <c>popup_event_ended_reward</c>: the last popup of an event's end. Everything in it has been paid and
/// saved before it opens. It reveals the milestone rewards one milestone at a time while the milestone bar
/// moves on (several rewards arrive in a suitcase that is tapped open), then drops one box per leaderboard
/// tier passed, opens them together and showcases and summarises the leaderboard rewards.
/// </summary>
public class EventEndedRewardPopup : RewardPopup
{
    public const string ARG_REWARDS_OBJ = "rewardsObj";
    public const string STATE_EMPTY = "Empty", STATE_LUGGAGE_GROW_IN = "LuggageGrowIn", STATE_BLACK_FADE_IN = "BlackFadeIn",
        STATE_BLACK_FADE_OUT = "BlackFadeOut", STATE_REWARD_EXPLOSION = "Reward Explosion", STATE_BOX_OPEN = "Open";
    public const int LAYER_FADE = 3;
    private const string STAFF_CARD = "staffCard";

    /// <summary>Seconds the drop waits for box images before it goes on with the images it has.</summary>
    public const float BOX_IMAGE_TIMEOUT = 3f;

    /// <summary>At most this many boxes fall in the first run; the last box follows on its own.</summary>
    public const int BOXES_IN_FIRST_RUN = 9;

    public SceneObject? milestoneHeaderRoot, leaderboardHeader;
    public Engine.UI.Label? bestLeaderboardLabel;
    public EventEndedMilestoneHeader? milestoneHeader;

    /// <summary>Builds one box for a tier under the parent, drawn as the template image until its sprite arrives.</summary>
    public Func<SceneObject, LeaderboardRewardModel, LeaderboardBoxFallAnimation>? leaderboardBoxTemplate;
    public SceneObject? leaderboardBoxStartPosition, leaderboardAnimationParentContainer;
    public List<SceneObject> leaderboardBoxEndPositions = [];
    public Engine.Animation.AnimatorController? leaderboardBoxAnimatorRuntimeController;

    /// <summary>The milestone's own suitcase sprite over the drawn case, which stands in while a milestone has none.</summary>
    public Engine.UI.Image? luggageSprite;
    public List<SceneObject> drawnLuggage = [];

    public int imagesToLoad, imagesFinishedLoading;
    public bool hasPlayedLeaderboardDropAnimation, hasOpenedLeaderboardBoxes, hasFinishedDroppingBoxes;
    public readonly List<LeaderboardBoxFallAnimation> spawnedLeaderboardBoxes = [];
    public EventRewardsData? eventRewardsData;

    /// <summary>Index of the next milestone to reveal among the record's expanded milestone lists.</summary>
    public int currentMilestoneRank;

    public List<Awardable> allRewards = [];
    public bool hasSpawnedLeaderboardRewards;

    /// <summary>A suitcase or the boxes stand for the current step.</summary>
    public bool isShowingLuggage;

    /// <summary>Staff-card copies that later milestones or the leaderboard still bring, by staff id.</summary>
    public readonly Dictionary<HashedString, int> withheldStaffCards = [];

    public override bool shouldSkipDuctAnimation => false;

    private List<List<Awardable>> milestoneLists => eventRewardsData?.expandedRewardsFromMilestones ?? [];

    /// <summary>
    /// The ended event's shop bundle, which names its suitcases and boxes. The popup opens after the way home,
    /// so the current airport's bundle would not hold them; a record without an airport falls back to it.
    /// </summary>
    private string ShopBundle => string.Format(FrontendDataSystem.SHOP_BUNDLE_FORMAT,
        HashedString.IsNullOrEmpty(eventRewardsData?.airportID) ? GameState.current.currentAirportID : eventRewardsData!.airportID);

    protected override void OnStart()
    {
        base.OnStart();
        allRewards = [.. rewards];
        eventRewardsData = arguments.GetValue<object?>(ARG_REWARDS_OBJ, null) as EventRewardsData;
        leaderboardHeader?.SetActive(false);
        bestLeaderboardLabel?.SceneObject.SetActive(false);
        eventRewardsData?.ExpandRewards();
        if (milestoneHeader is not null && eventRewardsData is not null)
        {
            var rows = eventRewardsData.eventRewardsModel?.milestoneRewardModels?.Count ?? 0;
            milestoneHeader.animationHost = this;
            milestoneHeader.Initialize(eventRewardsData, null, 0, Math.Min(eventRewardsData.rankReached, rows - 1), eventRewardsData.rewardsFromMilestones.Count);
            milestoneHeader.SetMilestoneIndexWithoutAnimation(0);
        }
        milestoneHeaderRoot?.SetActive(milestoneHeader is { milestoneRewardsCount: > 0 });
        animator?.Play(STATE_EMPTY, 0);
        GetEarnedLeaderboardRewards();
        // The images get a bounded wait: a bundle that never answers must not hold the drop for ever.
        if (imagesToLoad > 0) StartRoutine(TimeOutBoxImages());
        Advance();
    }

    /// <summary>
    /// One box per tier passed, from the lowest that gets a box up to the best: tier j lands on slot m − 1 − j.
    /// The two lowest tiers never get one, and neither does a best tier among them.
    /// </summary>
    public void GetEarnedLeaderboardRewards()
    {
        var tiers = eventRewardsData?.eventRewardsModel?.leaderboardRewardModels;
        if (tiers is null || leaderboardBoxTemplate is null || leaderboardAnimationParentContainer is null || leaderboardBoxStartPosition is null
            || leaderboardBoxEndPositions.Count == 0 || eventRewardsData?.GetBestLeaderboardEntry() is not { } best) return;
        var bestIndex = 100;
        for (var i = 0; i <= tiers.Count - 3; i++)
        {
            if (tiers[i].id != best.id) continue;
            bestIndex = i;
            break;
        }
        var slots = leaderboardBoxEndPositions.Count;
        for (var j = tiers.Count - 2; j >= 0 && j >= bestIndex; j--)
        {
            var box = leaderboardBoxTemplate(leaderboardAnimationParentContainer, tiers[j]);
            box.Initialize(leaderboardBoxStartPosition, leaderboardBoxEndPositions[Math.Clamp(slots - 1 - j, 0, slots - 1)]);
            spawnedLeaderboardBoxes.Add(box);
            imagesToLoad++;
            LoadBoxForAnimation(box, tiers[j]);
            AddLeaderboardBoxAnimator(box);
        }
    }

    /// <summary>
    /// Puts the tier's sprite on its box. A tier without a sprite, a shop atlas that does not load or lacks the
    /// sprite all count as loaded: the box keeps its template image rather than holding up the drop.
    /// </summary>
    public void LoadBoxForAnimation(LeaderboardBoxFallAnimation box, LeaderboardRewardModel tier)
    {
        var path = GetLuggagePath(tier.luggageSpriteID, tier.awardables);
        if (string.IsNullOrEmpty(path) || AssetBundleSystem.instance is not { } bundles)
        {
            BoxImageFinished();
            return;
        }
        bundles.LoadAsset<ISpriteAtlas<Sprite>>(ShopBundle, FrontendDataSystem.SHOP_ATLAS, FrontendDataSystem.REFERENCER, atlas =>
        {
            if (!EngineObject.IsLive(this)) return;
            if (atlas?.GetSprite(path) is { } sprite && EngineObject.IsLive(box)) box.SetSprite(sprite);
            else Log.Warning($"[EventEndedRewardPopup] The box image \"{path}\" is not in \"{FrontendDataSystem.SHOP_ATLAS}\" of \"{ShopBundle}\"; the box keeps its drawn look");
            BoxImageFinished();
        });
    }

    private void BoxImageFinished()
    {
        if (imagesFinishedLoading >= imagesToLoad) return;
        imagesFinishedLoading++;
        StartDropWhenWaiting();
    }

    private IEnumerator TimeOutBoxImages()
    {
        yield return new WaitForSeconds(BOX_IMAGE_TIMEOUT);
        if (imagesFinishedLoading >= imagesToLoad) yield break;
        Log.Warning($"[EventEndedRewardPopup] {imagesToLoad - imagesFinishedLoading} box image(s) did not arrive in {BOX_IMAGE_TIMEOUT} s; the boxes drop with their drawn look");
        imagesFinishedLoading = imagesToLoad;
        StartDropWhenWaiting();
    }

    /// <summary>The boxes were due while images were still coming: the last one to arrive starts the drop.</summary>
    private void StartDropWhenWaiting()
    {
        if (isShowingLuggage && IsDoneMilestoneRewards() && !hasSpawnedLeaderboardRewards && !hasPlayedLeaderboardDropAnimation) TryStartDrop();
    }

    private void TryStartDrop()
    {
        if (hasPlayedLeaderboardDropAnimation || imagesFinishedLoading < imagesToLoad) return;
        hasPlayedLeaderboardDropAnimation = true;
        StartRoutine(DropLeaderboardBoxes());
    }

    public void AddLeaderboardBoxAnimator(LeaderboardBoxFallAnimation box)
    {
        var boxAnimator = box.GetComponent<Engine.Animation.Animator>() ?? box.SceneObject.AddComponent<Engine.Animation.Animator>();
        boxAnimator.Controller = leaderboardBoxAnimatorRuntimeController;
    }

    /// <summary>The sprite name of a row or tier: its own when set, else its reward icon's large form.</summary>
    public static string? GetLuggagePath(string? luggageSpriteID, List<Awardable> rewards) =>
        !string.IsNullOrEmpty(luggageSpriteID) ? luggageSpriteID : rewards.Count == 0 ? null : GetLuggagePathFromAwardable(rewards[0]);

    /// <summary>A reward's icon path without "_small"; none when its icon has no small form or it is not a terminal reward.</summary>
    public static string? GetLuggagePathFromAwardable(Awardable reward)
    {
        if (OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is not TerminalAwardableHandler handler) return null;
        var icon = handler.GetRewardWidgetModel(reward).iconPath;
        return icon is not null && icon.Contains("_small", StringComparison.Ordinal) ? icon.Replace("_small", "", StringComparison.Ordinal) : null;
    }

    public string? GetLuggagePathToLoadForMilestone()
    {
        var rows = eventRewardsData?.eventRewardsModel?.milestoneRewardModels;
        if (rows is null || currentMilestoneRank >= rows.Count) return null;
        var row = rows[currentMilestoneRank];
        if (!string.IsNullOrEmpty(row.luggageSpriteID)) return row.luggageSpriteID;
        var list = currentMilestoneRank < milestoneLists.Count ? milestoneLists[currentMilestoneRank] : row.GetAwardables();
        return list.Count == 0 ? row.luggageSpriteID : GetLuggagePathFromAwardable(list[0]);
    }

    public string? GetLuggagePathToLoadForLeaderboard() =>
        eventRewardsData?.GetBestLeaderboardEntry() is { } best ? GetLuggagePath(best.luggageSpriteID, best.awardables) : null;

    public bool IsDoneMilestoneRewards() => currentMilestoneRank >= milestoneLists.Count;

    public bool DoesMilestoneRewardRequireSummaryView() => hasSpawnedLeaderboardRewards || rewards.Count > 1;

    /// <summary>Every expanded milestone reward, milestone by milestone.</summary>
    public IEnumerable<Awardable> GetMilestoneRewards() => milestoneLists.SelectMany(list => list);

    /// <summary>Every expanded leaderboard reward, tier by tier.</summary>
    public IEnumerable<Awardable> GetLeaderboardRewards() =>
        (eventRewardsData?.expandedRewardsFromLeaderboards ?? []).Values.SelectMany(list => list);

    private bool haveBoxesLanded => hasFinishedDroppingBoxes && spawnedLeaderboardBoxes.All(box => box.hasLanded || !EngineObject.IsLive(box));

    private bool hasLeaderboardRewards => GetLeaderboardRewards().Any();

    private void ClearShowcase()
    {
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        starConversionToQueue.Clear();
        withheldStaffCards.Clear();
    }

    /// <summary>Queues the next milestone's rewards; false when none is left.</summary>
    public bool SetupNextMilestoneReward()
    {
        if (IsDoneMilestoneRewards()) return false;
        ClearShowcase();
        InitializeRewards(milestoneLists[currentMilestoneRank]);
        CalculateWithheldStaffCards();
        isShowingLuggage = DoesMilestoneRewardRequireSummaryView();
        return true;
    }

    public void AnimateMilestoneHeader() => milestoneHeader?.SetMilestoneIndex(currentMilestoneRank + 1);

    /// <summary>
    /// Counts the staff-card copies that later milestones and the leaderboard bring: all were paid before the
    /// popup opened, so the showcase holds them back to show the collection as this milestone left it.
    /// </summary>
    public void CalculateWithheldStaffCards()
    {
        withheldStaffCards.Clear();
        var later = milestoneLists.Skip(currentMilestoneRank + 1).SelectMany(list => list).Concat(GetLeaderboardRewards());
        foreach (var reward in later)
        {
            if (reward.kind != STAFF_CARD) continue;
            if (StaffCardAwardableHandler.ParseAwardable(reward).workerModel?.id is not { } staffID) continue;
            withheldStaffCards[staffID] = withheldStaffCards.GetValueOrDefault(staffID) + (int)reward.quantity;
        }
    }

    public override int GetWithheldStaffCards(Awardable item)
    {
        if (item.kind != STAFF_CARD) return 0;
        return StaffCardAwardableHandler.ParseAwardable(item).workerModel?.id is { } staffID ? withheldStaffCards.GetValueOrDefault(staffID) : 0;
    }

    /// <summary>The leaderboard phase: the milestone bar goes, the best tier is named over its boxes, and the tiers' rewards are queued.</summary>
    public void SetupLeaderboardRewards()
    {
        if (hasSpawnedLeaderboardRewards) return;
        ClearShowcase();
        milestoneHeaderRoot?.SetActive(false);
        summarizeSingleItems = true;
        // A milestone's summary may be on screen; the leaderboard's own is still to come, or its rewards would never show.
        hasSpawnedSummary = false;
        if (spawnedLeaderboardBoxes.Count == 0) hasSpawnedLeaderboardRewards = true;
        else
        {
            isShowingLuggage = true;
            ShowBestTier();
            StartRoutine(EnableBestLeaderboardLabelLater());
            leaderboardHeader?.SetActive(true);
        }
        var collapsed = OrviaRewardSystem.Awarder?.Collapse(GetLeaderboardRewards()) ?? GetLeaderboardRewards().ToList();
        InitializeRewards(collapsed);
    }

    private void ShowBestTier()
    {
        if (bestLeaderboardLabel is null || eventRewardsData?.GetBestLeaderboardEntry() is not { } best) return;
        string text;
        if (best.isAbsolute && best.position == 1) text = OwnedFacilityView.Localize("leaderboard_number_one");
        else
        {
            numbers["position"] = best.position;
            text = OwnedFacilityView.Localize(best.isAbsolute ? "leaderboard_position_absolute_sub_header" : "leaderboard_position_sub_header", numbers);
        }
        OwnedFacilityView.SetText(bestLeaderboardLabel, text);
    }

    private IEnumerator EnableBestLeaderboardLabelLater()
    {
        yield return new WaitForSeconds(0.5f);
        EnableBestLeaderboardLabel();
    }

    /// <summary>Animation hook: the best tier's name appears.</summary>
    public void EnableBestLeaderboardLabel() => bestLeaderboardLabel?.SceneObject.SetActive(true);

    /// <summary>Animation hook: the flash clears the headers off the screen.</summary>
    public void OnGodRayFlashed()
    {
        milestoneHeaderRoot?.SetActive(false);
        leaderboardHeader?.SetActive(false);
        bestLeaderboardLabel?.SceneObject.SetActive(false);
    }

    public override void SetLuggageSprite(Sprite sprite)
    {
        if (luggageSprite is null)
        {
            base.SetLuggageSprite(sprite);
            return;
        }
        luggageSprite.Sprite = sprite;
        ShowDrawnLuggage(false);
    }

    private void ShowDrawnLuggage(bool drawn)
    {
        luggageSprite?.SceneObject.SetActive(!drawn);
        foreach (var part in drawnLuggage) part.SetActive(drawn);
    }

    public void LoadAndShowLuggage()
    {
        // Until this milestone's sprite arrives (if it does) the drawn case stands for it, not the last one's sprite.
        ShowDrawnLuggage(true);
        var path = hasSpawnedLeaderboardRewards ? GetLuggagePathToLoadForLeaderboard() : GetLuggagePathToLoadForMilestone();
        if (string.IsNullOrEmpty(path) || AssetBundleSystem.instance is not { } bundles)
        {
            ShowLuggage();
            return;
        }
        bundles.LoadAsset<ISpriteAtlas<Sprite>>(ShopBundle, FrontendDataSystem.SHOP_ATLAS, FrontendDataSystem.REFERENCER, atlas =>
        {
            if (!EngineObject.IsLive(this)) return;
            if (atlas?.GetSprite(path) is { } sprite) SetLuggageSprite(sprite);
            ShowLuggage();
        });
    }

    public void ShowLuggage()
    {
        ClearStage();
        animator?.Play(STATE_LUGGAGE_GROW_IN, 0);
        LockAdvance();
        showUpToRewardsIndex = 0;
        if (!hasSpawnedLeaderboardRewards) milestoneHeaderRoot?.SetActive(true);
    }

    /// <summary>The suitcase and the boxes take the stage alone: the summary page, showcases and buttons go.</summary>
    private void ClearStage()
    {
        DestroySummaryObjects();
        showcaseStarRoot?.SetActive(false);
        staffShowcaseRoot?.SetActive(false);
        nonCardShowcaseRoot?.SetActive(false);
        skipIntroButton?.SetActive(false);
        summaryHeader?.SetActive(false);
        closeButton?.SetActive(false);
    }

    /// <summary>Box 0 falls first, the next ones 0.1 s apart; a tenth box and beyond waits a second and the last one falls alone.</summary>
    public IEnumerator DropLeaderboardBoxes()
    {
        var boxes = spawnedLeaderboardBoxes.Count;
        if (boxes == 0)
        {
            leaderboardHeader?.SetActive(false);
            OwnedFacilityView.SetText(bestLeaderboardLabel, "");
            Advance();
            yield break;
        }
        ClearStage();
        callToAction?.SetActive(true);
        Fall(0);
        yield return new WaitForSeconds(1f);
        for (var i = 1; i <= boxes - 1 && i != BOXES_IN_FIRST_RUN; i++)
        {
            Fall(i);
            yield return new WaitForSeconds(0.1f);
        }
        if (boxes > BOXES_IN_FIRST_RUN - 1)
        {
            yield return new WaitForSeconds(1f);
            Fall(boxes - 1);
        }
        hasFinishedDroppingBoxes = true;
    }

    private void Fall(int index)
    {
        if (EngineObject.IsLive(spawnedLeaderboardBoxes[index])) spawnedLeaderboardBoxes[index].isFalling = true;
    }

    /// <summary>The boxes burst open together behind a short dark flash, and the leaderboard rewards come out.</summary>
    public IEnumerator OpenLeaderboardBoxes()
    {
        hasSpawnedLeaderboardRewards = true;
        if (spawnedLeaderboardBoxes.Count == 0)
        {
            leaderboardHeader?.SetActive(false);
            Advance();
            yield return new WaitForSeconds(1f);
            leaderboardAnimationParentContainer?.SetActive(false);
            yield break;
        }
        animator?.Play(STATE_BLACK_FADE_IN, LAYER_FADE);
        animator?.Play(STATE_EMPTY, 1);
        foreach (var box in spawnedLeaderboardBoxes)
            if (EngineObject.IsLive(box)) box.GetComponent<Engine.Animation.Animator>()?.Play(STATE_BOX_OPEN);
        animator?.Play(STATE_REWARD_EXPLOSION);
        yield return new WaitForSeconds(0.2f);
        animator?.Play(STATE_BLACK_FADE_OUT, LAYER_FADE);
        if (!hasFinishedDroppingBoxes) leaderboardAnimationParentContainer?.SetActive(false);
        hasOpenedLeaderboardBoxes = true;
        skipIntroButton?.SetActive(true);
        staffShowcaseRoot?.SetActive(true);
        yield return new WaitForSeconds(1f);
        leaderboardAnimationParentContainer?.SetActive(false);
    }

    public override bool ShouldShowcaseStaffCard() =>
        (hasSpawnedLeaderboardRewards || !DoesMilestoneRewardRequireSummaryView()) && base.ShouldShowcaseStaffCard();

    public override bool ShouldShowcaseNonCard() =>
        (hasSpawnedLeaderboardRewards || !DoesMilestoneRewardRequireSummaryView()) && base.ShouldShowcaseNonCard();

    public override void ShowcaseStaffCard()
    {
        base.ShowcaseStaffCard();
        AfterShowcase();
    }

    public override void ShowcaseNonCard()
    {
        base.ShowcaseNonCard();
        AfterShowcase();
    }

    private void AfterShowcase()
    {
        summaryHeader?.SetActive(false);
        if (hasSpawnedLeaderboardRewards) leaderboardHeader?.SetActive(false);
        milestoneHeaderRoot?.SetActive(!hasSpawnedLeaderboardRewards);
    }

    public override bool CanShowSummaryTwice() => true;

    /// <summary>The summary takes the stage: the boxes and the tier's header have had their moment.</summary>
    public override void AdvanceToSummary()
    {
        if (hasSpawnedLeaderboardRewards) leaderboardHeader?.SetActive(false);
        base.AdvanceToSummary();
    }

    public override bool ShouldShowCloseButton() => hasSpawnedSummary;

    public override bool ShouldShowSkipButton() => !hasSpawnedSummary;

    public override void Advance()
    {
        if (!CanAdvance()) return;
        var regularStep = hasSpawnedLeaderboardRewards ? !hasSpawnedSummary : !hasSummaryRewardOverflow;
        if (!regularStep)
        {
            TransitionFromCTAToCloseButtonIfReady();
            if (rewardsToSummary.Count >= 2 && currentRewardsIndex < totalRewardsIndex) base.OnContinuePressed();
            return;
        }
        if (!isShowingLuggage)
        {
            currentRewardsIndex = 0;
            if (IsDoneMilestoneRewards())
            {
                // Nothing came from the leaderboard: the last milestone was the end, not a second showing of it.
                if (!hasSpawnedLeaderboardRewards && !hasLeaderboardRewards && (hasSpawnedShowcase || hasSpawnedSummary))
                {
                    Despawn(true);
                    return;
                }
                SetupLeaderboardRewards();
            }
            else
            {
                SetupNextMilestoneReward();
                AnimateMilestoneHeader();
            }
            if (isShowingLuggage)
            {
                if (!IsDoneMilestoneRewards()) LoadAndShowLuggage();
                else TryStartDrop();
                return;
            }
        }
        if (hasPlayedLeaderboardDropAnimation && !hasOpenedLeaderboardBoxes)
        {
            // Boxes still in the air stay until they land: opening them mid-fall would make them vanish.
            if (!hasSpawnedLeaderboardRewards && haveBoxesLanded) StartRoutine(OpenLeaderboardBoxes());
            return;
        }
        // The boxes are due but their images are still on the way: the last image (or the time-out) drops them.
        if (isShowingLuggage && IsDoneMilestoneRewards() && !hasPlayedLeaderboardDropAnimation && !hasSpawnedLeaderboardRewards) return;
        isShowingLuggage = false;
        currentMilestoneRank++;
        base.Advance();
    }

    /// <summary>The skip button: during the milestones it summarises all of them at once, then the leaderboard follows.</summary>
    public override void SkipIntro()
    {
        if (hasSpawnedLeaderboardRewards)
        {
            base.SkipIntro();
            return;
        }
        currentMilestoneRank = milestoneLists.Count;
        milestoneHeaderRoot?.SetActive(false);
        rewardsToSummary = OrviaRewardSystem.Awarder?.Collapse(GetMilestoneRewards()) ?? GetMilestoneRewards().ToList();
        currentRewardsIndex = 0;
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        closeButton?.SetActive(true);
        callToAction?.SetActive(false);
        isShowingLuggage = false;
        animator?.Play(STATE_EMPTY, 0);
        UnlockAdvance();
        DestroySummaryObjects();
        AdvanceToSummary();
    }

    public override void OnContinuePressed()
    {
        if (hasSpawnedLeaderboardRewards) base.OnContinuePressed();
        else Advance();
    }

    private bool IsIdleLuggage() => animator is not null && animator.GetCurrentStateInfo(0).IsName(STATE_IDLE_LUGGAGE);

    /// <summary>A tap anywhere: on the waiting suitcase it opens it; otherwise it moves the reveal on.</summary>
    public void OnRewardTapped()
    {
        if (IsIdleLuggage())
        {
            animator!.SetTrigger(TRIGGER_CLICKED_LUGGAGE);
            return;
        }
        // A milestone's summary is a stop on the way, so a tap moves on from it; the last summary needs its button.
        if (hasSpawnedSummary && !hasSpawnedLeaderboardRewards) Advance();
        else if (hasSpawnedShowcase || hasSpawnedSummary || hasPlayedLeaderboardDropAnimation) NonContinueButtonAdvance();
    }

    public override bool OnCustomBackAction()
    {
        if (IsIdleLuggage()) animator!.SetTrigger(TRIGGER_CLICKED_LUGGAGE);
        else if (hasSpawnedShowcase || hasSpawnedSummary || hasPlayedLeaderboardDropAnimation) Advance();
        return true;
    }
}
