/*
 * Steps a popup through a fixed sequence held in two work lists and a few flags. OnStart turns the
 * reward argument into staffToShowcase, nonCardsToShowcase and rewardsToSummary, and the intro
 * then runs until something calls Advance. Each Advance takes one entry from the first list that
 * still has any, and once both are empty it goes to the summary or, for a lone reward, closes the
 * popup. ShowSummary spawns one page from currentRewardsIndex onwards, OnContinuePressed turns the
 * pages, and OnUpdate pops the spawned items in one after another. Calls that arrive from the
 * animation timeline check hasSpawnedSummary or the current card's star count, because they can
 * come after the player has moved on.
 */
using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Reveals a list of rewards that has already been granted: the staff cards one at a time, rarest first,
/// each counting its cards into its bar and turning surplus cards into stars; then the other items one at
/// a time; then a summary of everything, a page at a time. It grants, spends and dispatches nothing.
/// The template's timeline and buttons drive it through the hooks below.
/// </summary>
public class RewardPopupBase : UIEntityView
{
    public const string ARG_REWARDS = "rewards";
    public const string ARG_LUGGAGE_SPRITE = "luggageSprite";
    public const string ADVANCE_LOCK = "animation";

    /// <summary>The page size of a summary that shows every item on one page.</summary>
    public const int ALL_ON_ONE_PAGE = int.MaxValue;

    public const string TRIGGER_MAXED_OUT = "MaxedOut", TRIGGER_STAR_CONVERSION = "StarConversion", TRIGGER_SKIP_SHOWCASE = "Skip Showcase",
        TRIGGER_CLICKED_LUGGAGE = "Clicked Luggage", STATE_IDLE_LUGGAGE = "Idle Luggage", STATE_SKIP_DUCT = "SkipDuctAnimation",
        TRIGGER_NON_CARD = "NonCardReveal", TRIGGER_CARD_NO_FLASH = "CardNoFlash";

    public const string SOUND_ADVANCE = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10001}", SOUND_CARD = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10002}",
        SOUND_SUMMARY = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10003}", SOUND_SKIP = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10004}",
        SOUND_ITEM_APPEAR = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10005}", SOUND_CASE_BURST = "{6f1c2a10-0d7e-4f43-9a1e-7a2b00c10006}";

    public Animator? animator;
    public List<Image> luggageImages = [], socks = [], sandals = [], shirts = [], panties = [];
    public StaffCardView? staffRewardWidget;
    public SceneObject? staffShowcaseRoot, nonCardShowcaseRoot, skipIntroButton, callToAction, showcaseStarRoot, maxedOutTitle, summaryHeader, summaryRewardContainer, closeButton, eventDisclaimer;
    public GradientImage? staffShowcaseOverlay;
    /// <summary>
    /// Replaced by SetupStaffOverlay for a known rarity. The first two values become overlay
    /// opacities there; the third is only stored.
    /// </summary>
    public float[] staffShowcaseOverlayParameters = [0f, 0f, 1f];
    public RewardWidget? nonCardRewardWidget, starConversionRewardWidget;
    public Label? starConversionAmount, continueLabel;
    public RewardWidgetSpawner? summaryRewardWidgetSpawner;
    public AnimatorController? summaryItemAnimation;
    public float animationDelay = 0.1f;
    public List<SceneObject> hideOnSummary = [];
    /// <summary>
    /// Makes a lone reward go on to a summary after its reveal, where it would otherwise close the
    /// popup.
    /// </summary>
    public bool summarizeSingleItems;

    /// <summary>
    /// The staff card revealed last. The star methods read it when the timeline calls them, so it
    /// has to be set before the card's trigger is fired.
    /// </summary>
    public Awardable maxedShowcaseItem { get; protected set; }
    public bool hasSpawnedSummary, hasSpawnedShowcase, hasSummaryRewardOverflow;
    /// <summary>
    /// Positions in rewardsToSummary: the total, the exclusive end of the page last built, the
    /// start of the next page, and the page size.
    /// </summary>
    public int totalRewardsIndex, showUpToRewardsIndex, currentRewardsIndex, maxRewardsToShowAtATime;
    public float currentAnimationDelay;
    /// <summary>
    /// What is left after hiding, merging and sorting. Its count decides whether a summary follows,
    /// so it stays unchanged while cards drop out of rewardsToSummary.
    /// </summary>
    public List<Awardable> rewards = [];
    public List<Awardable> rewardsToSummary = [];
    public readonly Queue<SceneObject> summaryObjectsToAnimate = new();
    public readonly Queue<Awardable> staffToShowcase = new();
    /// <summary>
    /// A linked list because RemoveStarsFromRewardPool takes an entry out of the middle, while the
    /// reveal takes from the front.
    /// </summary>
    public readonly LinkedList<Awardable> nonCardsToShowcase = new();
    public readonly List<Awardable> starConversionToQueue = [];
    public readonly NumberReplacer numbers = new();
    public readonly List<SceneObject> summaryObjects = [];
    /// <summary>
    /// Advance and OnContinuePressed do nothing while this holds an entry. SkipSkydive goes to the
    /// summary without asking it.
    /// </summary>
    public readonly OperationLock advanceLock = [];

    protected override void OnStart()
    {
        base.OnStart();
        // A missing or differently typed argument gives an empty list. InitializeRewards then
        // leaves everything empty, and the first Advance closes the popup unless
        // summarizeSingleItems is set.
        rewards = arguments.GetValue<object?>(ARG_REWARDS, null) is IEnumerable<Awardable> given ? [.. given] : [];
        InitializeRewards(rewards);
        // The page size and the reward total both have to be known before the label below is
        // chosen, since it compares them.
        maxRewardsToShowAtATime = PageSize(OwnedFacilityView.IntVariable(OrphanConstants.rewardPopupEntryMaxShow, 0));
        RefreshContinueButtonLabel();
        FillLuggage();
        if (arguments.GetValue<Engine.Assets.Sprite?>(ARG_LUGGAGE_SPRITE, null) is { } sprite) SetLuggageSprite(sprite);
    }

    /// <summary>The page size to use: 0 or less asks for no paging, so every item shows on one page.</summary>
    public static int PageSize(int variable) => variable > 0 ? variable : ALL_ON_ONE_PAGE;

    /// <summary>
    /// Without an atlas, or for a name the atlas lacks, the images keep the sprites they already
    /// have.
    /// </summary>
    private void FillLuggage()
    {
        if (FrontendDataSystem.instance?.rewardPopupLuggageContents is not { } atlas) return;
        foreach (var (images, name) in new[] { (socks, "sock"), (sandals, "sandal"), (shirts, "shirt"), (panties, "panties") })
        {
            if (atlas.GetSprite(name) is not { } sprite) continue;
            foreach (var image in images) image.Sprite = sprite;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Hands the music back to the map screen however the popup ends. RewardPopup switches to
        // the rewards track in its OnStart.
        OrviaAudioSystem.SetBackgroundMusic(BgmConstants.BGM_VALUE_MAP_SCREEN);
    }

    public virtual void SetLuggageSprite(Engine.Assets.Sprite sprite)
    {
        foreach (var image in luggageImages)
        {
            image.Sprite = sprite;
            // Sizes the image to the sprite's own rectangle, so luggage of another shape is not
            // stretched into the old one.
            image.SceneObject.RequireRectTransform().SizeDelta = new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }
    }

    /// <summary>
    /// Builds the reveal lists. It adds to the queues without clearing them, so it is meant to run
    /// once per popup. Null or empty input changes nothing.
    /// </summary>
    public virtual void InitializeRewards(List<Awardable>? newRewards)
    {
        if (newRewards is not { Count: > 0 }) return;
        var visible = newRewards.Where(r => !r.isHidden);
        // Without an Awarder the visible rewards are used unmerged.
        var merged = OrviaRewardSystem.Awarder?.Collapse(visible) ?? visible.ToList();
        // OrderBy is stable, so rewards with the same key keep the order they came in.
        rewards = [.. merged.OrderBy(OrderAwardable)];
        for (var i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            if (OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is TerminalAwardableHandler handler && handler.IsForAnotherAirport(reward))
            {
                Log.Warning($"Reward is for different airport: {reward}");
                // Stepping i back makes the loop visit the reward that slides into the freed
                // place. The removed one is not lost: it goes to GameState's rewardsToShow.
                rewards.RemoveAt(i--);
                GameState.current.rewardsToShow.Add(reward);
                continue;
            }
            if (reward.kind == "staffCard") staffToShowcase.Enqueue(reward);
            else
            {
                nonCardsToShowcase.AddLast(reward);
                // Only currency whose first component contains "upgrade", the prefix StarKey
                // builds, is also noted here. It stays in the ordinary reveal list as well.
                if (reward.kind == "currency" && reward.components is { Length: > 0 } c && c[0]?.Contains("upgrade", StringComparison.Ordinal) == true)
                    starConversionToQueue.Add(reward);
            }
        }
        // Reached when all the given rewards were hidden or belong to another airport. A zero
        // amount of cash stands in, so the popup still has one item to reveal.
        if (rewards.Count == 0)
        {
            var cash = new Awardable("currency", 0, null, "cash");
            rewards.Add(cash);
            nonCardsToShowcase.AddLast(cash);
        }
        // A copy, because ShowcaseStaffCard removes cards from the summary. With two rewards, one
        // of them a card turned into stars, rewards still counts 2, so the summary still opens,
        // with one item.
        rewardsToSummary = [.. rewards];
        totalRewardsIndex = rewardsToSummary.Count;
    }

    /// <summary>The sort key: rarest first (the complement of the rarity), items without rarity last.</summary>
    public static int OrderAwardable(Awardable item)
    {
        if (OrviaRewardSystem.Awarder?.GetHandlerForAwardable(item) is not TerminalAwardableHandler handler) return 0;
        // TryParse also accepts plain numbers, such as "42", so IsDefined rejects values that name
        // no rarity. The match is case-sensitive.
        if (handler.GetRarity(item)?.id?.originalString is not { } id || !Enum.TryParse<global::Orvia.Rarity>(id, false, out var rarity)
            || !Enum.IsDefined(rarity)) return 0;
        // The complement of n is -n - 1, so a rarity value of 3 gives -4 and 0 gives -1. In
        // ascending order the higher rarity comes first, and the 0 returned for items without one
        // comes last.
        return ~(int)rarity;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Keeps falling while nothing is queued, so the first item of a later page need not wait.
        currentAnimationDelay -= Engine.Time.DeltaTime;
        // With a positive animationDelay at most one item starts per update, since starting it
        // resets the delay. With a delay of 0 the loop empties the whole queue at once.
        while (currentAnimationDelay <= 0f && summaryObjectsToAnimate.Count > 0)
        {
            var obj = summaryObjectsToAnimate.Dequeue();
            // Turning the page destroys items that may still be queued. They are skipped without
            // using up a delay.
            if (!EngineObject.IsLive(obj)) continue;
            var pop = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
            pop.Controller = summaryItemAnimation;
            // Items are spawned at zero width and height. With no controller to grow them, they
            // have to be set to full size here or they would stay invisible.
            if (summaryItemAnimation is null) obj.RequireRectTransform().LocalScale = System.Numerics.Vector3.One;
            currentAnimationDelay = animationDelay;
        }
    }

    public virtual bool ShouldShowcaseStaffCard() => staffToShowcase.Count > 0;

    public virtual bool ShouldShowcaseNonCard() => nonCardsToShowcase.Count > 0;

    /// <summary>
    /// True when nothing further is to come. While the last of three rewards is on show the queues
    /// are already empty, but the answer is still false because the summary follows; for a single
    /// reward without a summary it is true.
    /// </summary>
    public virtual bool ShouldShowCloseButton()
    {
        if (staffToShowcase.Count > 0 || nonCardsToShowcase.Count > 0) return false;
        return hasSpawnedSummary || (rewards.Count <= 1 && !summarizeSingleItems);
    }

    public virtual bool ShouldShowSkipButton() => rewards.Count >= 2 && !hasSpawnedSummary;

    /// <summary>
    /// Returning true lets Advance run its full step again after a summary; otherwise it only
    /// refreshes the buttons there.
    /// </summary>
    public virtual bool CanShowSummaryTwice() => false;

    /// <summary>
    /// A hook for subclasses; the result is passed to the card view as cardsWithheld.
    /// </summary>
    public virtual int GetWithheldStaffCards(Awardable item) => 0;

    public void LockAdvance() => advanceLock.Add(ADVANCE_LOCK);

    public void UnlockAdvance() => advanceLock.Remove(ADVANCE_LOCK);

    public bool CanAdvance() => advanceLock.Count == 0;

    public virtual void Advance()
    {
        if (!CanAdvance()) return;
        if (!hasSpawnedSummary || CanShowSummaryTwice())
        {
            DestroySummaryObjects();
            closeButton?.SetActive(false);
            maxedOutTitle?.SetActive(false);
            // Clears triggers the previous card may have left set, so they cannot start its
            // maxed-out or star step on the next reveal.
            animator?.ResetTrigger(TRIGGER_MAXED_OUT);
            animator?.ResetTrigger(TRIGGER_STAR_CONVERSION);
            RankUpHelper.PlaySound(SOUND_ADVANCE);
            showcaseStarRoot?.SetActive(false);
            if (ShouldShowcaseStaffCard()) ShowcaseStaffCard();
            else if (ShouldShowcaseNonCard()) ShowcaseNonCard();
            else if (rewards.Count > 1 || summarizeSingleItems) AdvanceToSummary();
            else
            {
                // A lone reward has been shown and no summary is wanted, so the popup closes and
                // the button updates below are skipped.
                Despawn(true);
                return;
            }
            skipIntroButton?.SetActive(ShouldShowSkipButton());
        }
        TransitionFromCTAToCloseButtonIfReady();
    }

    /// <summary>
    /// Taps outside the continue button move the reveals on but do not turn summary pages;
    /// OnContinuePressed does that.
    /// </summary>
    public void NonContinueButtonAdvance()
    {
        if (!hasSpawnedSummary) Advance();
    }

    /// <summary>The end of the skip animation: straight to the summary, so the reveals still queued go (else the summary would wait for them and show no close button).</summary>
    public void SkipSkydive()
    {
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        AdvanceToSummary();
    }

    /// <summary>
    /// Run after the queues and hasSpawnedSummary have changed, as the choice depends on them. The
    /// call to action is hidden only here and comes back with the next BeginShowcase.
    /// </summary>
    public void TransitionFromCTAToCloseButtonIfReady()
    {
        if (ShouldShowCloseButton())
        {
            closeButton?.SetActive(true);
            callToAction?.SetActive(false);
        }
        else closeButton?.SetActive(false);
    }

    /// <summary>
    /// Shows one of the two showcase roots and hides the other. hasSpawnedSummary is cleared so
    /// that the timeline's star steps are let through again.
    /// </summary>
    private void BeginShowcase(bool staff)
    {
        callToAction?.SetActive(true);
        hasSpawnedSummary = false;
        hasSpawnedShowcase = true;
        staffShowcaseRoot?.SetActive(staff);
        nonCardShowcaseRoot?.SetActive(!staff);
    }

    public virtual void ShowcaseStaffCard()
    {
        BeginShowcase(true);
        maxedShowcaseItem = staffToShowcase.Dequeue();
        var item = maxedShowcaseItem;
        // Has to follow the dequeue, as it reads maxedShowcaseItem. Staff cards are revealed
        // before the other items, so the matching star reward is still waiting in
        // nonCardsToShowcase.
        RemoveStarsFromRewardPool();
        animator?.SetTrigger(GetAnimationForItem(item));
        SetupStaffOverlay(item);
        // Set before Initialize, so the withheld count is in place when the view is filled.
        if (staffRewardWidget is RewardStaffCardView rewardCard) rewardCard.cardsWithheld = GetWithheldStaffCards(item);
        staffRewardWidget?.Initialize(item, null, null);
        StartRoutine(PlayCardSound());
        // A card whose surplus became stars is left out of the summary; the star reward remains
        // there.
        if (Stars(item) >= 1) rewardsToSummary.Remove(item);
    }

    private static IEnumerator PlayCardSound()
    {
        // Delays the card sound by 0.73 seconds after the reveal trigger is set.
        yield return new WaitForSeconds(0.73f);
        RankUpHelper.PlaySound(SOUND_CARD);
    }

    /// <summary>The stars a staff card's surplus became (its origin); 0 when the origin is empty or not a number.</summary>
    public static int Stars(Awardable item) =>
        int.TryParse(item.origin, NumberStyles.Number, CultureInfo.InvariantCulture, out var stars) ? stars : 0;

    /// <summary>
    /// Matches the first component of a star reward, which ties the stars to the card's airport. A
    /// card without an airport model gives just "upgrade@".
    /// </summary>
    private static string StarKey(Awardable card) => "upgrade@" + StaffCardAwardableHandler.ParseAwardable(card).airportModel?.id;

    /// <summary>
    /// Takes the stars shown with the card out of the later reveals, so they are not presented
    /// twice. If a star reward holds 50 and the card accounts for 20, an entry of 30 goes to the
    /// end of the list; with 20 or fewer the entry disappears. rewardsToSummary is untouched, so
    /// the summary shows the full 50.
    /// </summary>
    public void RemoveStarsFromRewardPool()
    {
        var stars = Stars(maxedShowcaseItem);
        if (string.IsNullOrEmpty(maxedShowcaseItem.origin) || stars < 1) return;
        var key = StarKey(maxedShowcaseItem);
        LinkedListNode<Awardable>? found = null;
        // Searches from the end and stops at the first match, so at most one entry is reduced per
        // card.
        for (var node = nonCardsToShowcase.Last; node is not null; node = node.Previous)
        {
            if (node.Value.components is { Length: > 0 } c && c[0] == key)
            {
                found = node;
                break;
            }
        }
        if (found is null) return;
        var item = found.Value;
        nonCardsToShowcase.Remove(found);
        if (item.quantity - stars > 0) nonCardsToShowcase.AddLast(new Awardable(item.kind, item.quantity - stars, item.origin, item.components));
    }

    public void StartStarConversion()
    {
        var stars = Stars(maxedShowcaseItem);
        // A card without surplus stars has nothing to convert, and a timeline call that arrives
        // after a skip to the summary must not bring the stars back up.
        if (string.IsNullOrEmpty(maxedShowcaseItem.origin) || stars < 1 || hasSpawnedSummary) return;
        starConversionRewardWidget?.Initialize(new Awardable("currency", stars, null, StarKey(maxedShowcaseItem)), null, null);
        animator?.SetTrigger(TRIGGER_STAR_CONVERSION);
        showcaseStarRoot?.SetActive(true);
        // This and PlayMaxedLabel each clear the other's trigger, so only the step requested last
        // is pending.
        animator?.ResetTrigger(TRIGGER_MAXED_OUT);
    }

    public void PlayMaxedLabel()
    {
        if (string.IsNullOrEmpty(maxedShowcaseItem.origin) || hasSpawnedSummary)
        {
            animator?.ResetTrigger(TRIGGER_MAXED_OUT);
            return;
        }
        // An origin that is present but is not a positive number, such as "0", leaves both
        // triggers as they are.
        if (Stars(maxedShowcaseItem) < 1) return;
        maxedOutTitle?.SetActive(true);
        animator?.SetTrigger(TRIGGER_MAXED_OUT);
        animator?.ResetTrigger(TRIGGER_STAR_CONVERSION);
    }

    public void ResetStarConversion() => animator?.ResetTrigger(TRIGGER_STAR_CONVERSION);

    public virtual void ShowcaseNonCard()
    {
        BeginShowcase(false);
        // First is null on an empty list, so callers check ShouldShowcaseNonCard beforehand, as
        // Advance does.
        var item = nonCardsToShowcase.First!.Value;
        nonCardsToShowcase.RemoveFirst();
        animator?.SetTrigger(GetAnimationForItem(item));
        nonCardRewardWidget?.Initialize(item, null, null);
        nonCardRewardWidget?.EnableNewContentObject(IsAwardableNewContent(item));
    }

    public static bool IsAwardableNewContent(Awardable item)
    {
        if (item.kind != "aircraft") return false;
        var details = AircraftAwardableHandler.Parse(item);
        if (details.aircraftModel?.id is not { } id) return false;
        var producer = GameState.current.currentAirport?.aircrafts.GetGeneratorController(id);
        // The reward has already been granted, so a level equal to its quantity means nothing was
        // owned before: a quantity of 3 at level 3 is new, at level 5 it is not. An aircraft
        // without a generator controller also counts as new.
        return producer is null || item.quantity == producer.level;
    }

    public virtual void AdvanceToSummary()
    {
        skipIntroButton?.SetActive(false);
        staffShowcaseRoot?.SetActive(false);
        nonCardShowcaseRoot?.SetActive(false);
        summaryHeader?.SetActive(true);
        // Set before the close button is decided below, because ShouldShowCloseButton reads it.
        // That method also needs both queues empty.
        hasSpawnedSummary = true;
        showcaseStarRoot?.SetActive(false);
        ShowSummary();
        TransitionFromCTAToCloseButtonIfReady();
    }

    public virtual void ShowSummary()
    {
        foreach (var obj in hideOnSummary) Destroy(obj);
        hideOnSummary.Clear();
        totalRewardsIndex = rewardsToSummary.Count;
        // Has to run while showUpToRewardsIndex still marks this page's start. With 25 items and
        // pages of 10, the second page compares 10 with 25 - 10 = 15 and offers more; after the
        // update below it would compare 10 with 5 and miss the third page.
        RefreshContinueButtonLabel();
        var start = currentRewardsIndex;
        // Compared against what is left, not summed with the start: a page of every item would overflow.
        var left = Math.Max(0, totalRewardsIndex - start);
        var end = start + Math.Min(maxRewardsToShowAtATime, left);
        showUpToRewardsIndex = end;
        hasSummaryRewardOverflow = maxRewardsToShowAtATime < left;
        ShowSummaryWithUpToIndex(start, end);
        RankUpHelper.PlaySound(SOUND_SUMMARY);
    }

    /// <summary>
    /// endIndex is exclusive. Each widget comes back through OnSummaryItemSpawned, which hides it
    /// and queues its pop-in.
    /// </summary>
    public void ShowSummaryWithUpToIndex(int startIndex, int endIndex)
    {
        for (var i = startIndex; i < endIndex && i < rewardsToSummary.Count; i++)
        {
            if (summaryRewardWidgetSpawner is null || summaryRewardContainer is null) break;
            summaryRewardWidgetSpawner.InstantiateRewardWidget(rewardsToSummary[i], OnSummaryItemSpawned, summaryRewardContainer, false, null);
        }
        // Moves on even if no widget could be spawned, so pressing continue still reaches the end
        // and closes the popup.
        currentRewardsIndex = endIndex;
    }

    public virtual void OnSummaryItemSpawned(SceneObject? obj, IRewardWidget? widget)
    {
        if (obj is null) return;
        summaryObjectsToAnimate.Enqueue(obj);
        summaryObjects.Add(obj);
        // Zero in the plane only: the pop-in grows x and y, and an item left without depth could not be tapped.
        obj.RequireRectTransform().LocalScale = new System.Numerics.Vector3(0f, 0f, 1f);
        if (widget is not null && IsAwardableNewContent(widget.item) && obj.GetComponentInChildren<RewardWidget>(true) is { } rewardWidget)
            rewardWidget.EnableNewContentObject(true);
    }

    /// <summary>
    /// Leaves summaryObjectsToAnimate alone; OnUpdate drops the dead entries when it reaches them.
    /// </summary>
    public void DestroySummaryObjects()
    {
        foreach (var obj in summaryObjects) Destroy(obj);
        summaryObjects.Clear();
    }

    public virtual void RefreshContinueButtonLabel() =>
        OwnedFacilityView.SetText(continueLabel, StaffView.Localize(maxRewardsToShowAtATime < totalRewardsIndex - showUpToRewardsIndex ? "reward_popup/more" : "reward_popup/continue"));

    public virtual void OnContinuePressed()
    {
        if (!CanAdvance()) return;
        // With fewer than two summary items, or once the last page has been shown, the button
        // closes the popup. Otherwise AdvanceToSummary builds the next page from
        // currentRewardsIndex.
        if (totalRewardsIndex < 2 || currentRewardsIndex >= totalRewardsIndex)
        {
            Despawn(true);
            return;
        }
        DestroySummaryObjects();
        AdvanceToSummary();
    }

    /// <summary>
    /// Drops the remaining reveals. If one is already on show, Advance goes straight to the summary
    /// or closes a lone reward; during the intro, the skip animation is triggered instead.
    /// </summary>
    public virtual void SkipIntro()
    {
        staffToShowcase.Clear();
        nonCardsToShowcase.Clear();
        if (hasSpawnedShowcase)
        {
            // Advance sets this button itself, but returns before doing so while the lock is held;
            // the button then stays visible from here.
            closeButton?.SetActive(true);
            Advance();
            return;
        }
        animator?.SetTrigger(TRIGGER_SKIP_SHOWCASE);
        RankUpHelper.PlaySound(SOUND_SKIP);
    }

    public override bool OnCustomBackAction()
    {
        // During the intro nothing moves, yet the result is still true.
        if (hasSpawnedShowcase || hasSpawnedSummary) Advance();
        return true;
    }

    public void ShowDisclaimerAndContinue()
    {
        // Outside an event, or without a disclaimer object, the close button is left as it was.
        if (GameState.current.eventForCurrentAirport is null || eventDisclaimer is null) return;
        closeButton?.SetActive(true);
        eventDisclaimer.SetActive(true);
    }

    /// <summary>
    /// Chooses the reveal trigger. Anything that is not a staff card with a known worker gets the
    /// plain item reveal; a skipped duct animation overrides the rarity, and an unlisted rarity
    /// falls back to the common reveal.
    /// </summary>
    public virtual string GetAnimationForItem(Awardable item)
    {
        if (item.kind != "staffCard" || StaffCardAwardableHandler.ParseAwardable(item).workerModel is not { } worker) return TRIGGER_NON_CARD;
        if (GameState.current.shouldSkipDuctAnimation) return TRIGGER_CARD_NO_FLASH;
        return worker.rarityID?.originalString switch
        {
            "rare" => "RareCardReveal",
            "epic" => "EpicCardReveal",
            "legendary" => "LegendaryCardReveal",
            "unique" => "UniqueCardReveal",
            _ => "CommonCardReveal",
        };
    }

    public virtual void SetupStaffOverlay(Awardable item)
    {
        if (item.kind != "staffCard" || StaffCardAwardableHandler.ParseAwardable(item).workerModel is not { } worker) return;
        (Color main, Color second, float[] parameters)? style = worker.rarityID?.originalString switch
        {
            "common" => (Color.White, Color.White, [0f, 0f, 1.2f]),
            "rare" => (Color.White, Color.White, [0.45f, 1f, 1.2f]),
            "epic" => (Color.White, Color.White, [0.7f, 1f, 1.1f]),
            "legendary" => (Color.White, Color.White, [0f, 1f, 1f]),
            "unique" => (RewardWidget.ParseColor("#A5FFE4"), RewardWidget.ParseColor("#AD86FF"), [0f, 1f, 1.2f]),
            _ => null,
        };
        // An unlisted rarity leaves the parameters and colours as they were.
        if (style is not { } s) return;
        staffShowcaseOverlayParameters = s.parameters;
        if (staffShowcaseOverlay is null) return;
        // The first parameter is the sheen's strength: the overlay's opacity over the card.
        staffShowcaseOverlay.Color = s.main with { A = 0.12f + 0.5f * s.parameters[0] };
        // For "epic", with 0.7 and 1, the main colour gets 0.12 + 0.35 = 0.47 opacity and the
        // second 0.05 + 0.25 = 0.30. The constant parts keep both faintly visible at zero.
        staffShowcaseOverlay.SecondColor = s.second with { A = 0.05f + 0.25f * s.parameters[1] };
    }

    public void PlaySound_ShowSummary() => RankUpHelper.PlaySound(SOUND_SUMMARY);

    public void PlaySound_ShowcaseItemSpawned() => RankUpHelper.PlaySound(SOUND_ITEM_APPEAR);

    public void PlaySound_CaseExplosion() => RankUpHelper.PlaySound(SOUND_CASE_BURST);
}
