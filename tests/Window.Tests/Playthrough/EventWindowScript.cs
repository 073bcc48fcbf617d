using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia;
using Orvia.Backend;
using Orvia.Frontend;
using Vantor;
using Vantor.Guidance;
using static Window.Tests.SceneQuery;
using UISystem = Vantor.UISystem;

namespace Window.Tests;

/// <summary>
/// A new player's way into a live event, in the window: the start-up download, the first-time tutorial,
/// one guidance pointer followed, the home airport played to the rank that opens events (buying an
/// aircraft deal with diamonds when one is offered and affordable), the events tab and its showcase, the
/// event's download, preview and join, play in the event airport while its points upload, the clock moved
/// past the event's end, and the end's popups stepped through. Each stage ends with a screenshot and a row
/// of the pacing table. Every target is found in the UI tree; a missing one ends the play and is named in
/// <see cref="failure"/>. Only taps, the wheel and the back key reach the game; the clock is moved only
/// past the event's end.
/// </summary>
/// <param name="extraEventSecondsPerFrame">Game time the clock runs on beyond the player's pace in each frame of the event airport's play:
/// its economy is paced for days, so the short form runs it faster.</param>
/// <param name="stagePrefix">Put before each stage's screenshot name after <see cref="ShotPrefix"/>, so two plays keep their pictures apart.</param>
internal sealed partial class EventWindowScript(FastClock clock, Func<int> frame, int homeRank, int eventFrames, double extraEventSecondsPerFrame, string stagePrefix = "")
{
    public const string ShotPrefix = "playthrough-event-";

    private sealed class Observer : IMessageObserver;

    private readonly Observer observer = new();

    /// <summary>What the play waited for in vain, or the target it did not find; null while all came.</summary>
    public string? failure { get; private set; }

    public List<(string Stage, int Frames, TimeSpan GameTime)> stages { get; } = [];

    public TutorialSteps tutorial { get; } = new();

    public string? guidanceTargetFollowed { get; private set; }

    public string? offerBought { get; private set; }

    /// <summary>The deal met at home and what it asked, when it was not bought.</summary>
    public string? offerSeen { get; private set; }

    public bool sawShowcase { get; private set; }

    public bool sawDownloadProgress { get; private set; }

    /// <summary>Points uploads the server answered, with the positions it gave.</summary>
    public List<(int Position, int Members)> boardAnswers { get; } = [];

    /// <summary>Each answered upload that moved the place: when, with how many points, to which place.</summary>
    public List<(DateTimeOffset At, double Points, int Position)> placeChanges { get; } = [];

    public int tierNotifications { get; private set; }

    /// <summary>The place the progress bar showed when the event airport was first played, and the last.</summary>
    public int firstShownPosition { get; private set; }

    public int lastShownPosition { get; private set; }

    public string? eventID { get; private set; }

    /// <summary>The event's reward record, held from before the end (the flow takes it out of the state).</summary>
    public EventRewardsData? record { get; private set; }

    public List<Awardable> rewardsGiven { get; } = [];

    public int rewardGrants { get; private set; }

    public double diamondsBeforeEnd { get; private set; }

    public double diamondsAfterRewards { get; private set; }

    public bool missedOfferShown { get; private set; }

    public string? missedOfferAction { get; private set; }

    public double pointsAtEnd { get; private set; }

    /// <summary>What the ended popup said of the rank reached.</summary>
    public string? endedRankText { get; private set; }

    public bool sawWelcomeBack { get; private set; }

    /// <summary>Times the player left the event airport's map by the airport tab after the home play found nothing there.</summary>
    public int mapExits { get; private set; }

    public int mapScreensAlive { get; private set; }

    /// <summary>Whether the event airport was played to its last rank, where the leaderboard bar replaces the goals.</summary>
    public bool reachedLastRank { get; private set; }

    /// <summary>The player of the event airport's current stretch of play.</summary>
    private RegionalWindowScript? islandPlayer;

    /// <summary>Every player of a stretch of airport play, at home and on the island, for what they did in all.</summary>
    private readonly List<RegionalWindowScript> airportPlayers = [];

    /// <summary>Pop-in gifts claimed from their popup in all the airport play.</summary>
    public int giftsClaimed => airportPlayers.Sum(p => p.giftsClaimed) + giftsClaimedBetweenPlays;

    /// <summary>The event airport's rank when its play ended (1 is the first) and how many it has.</summary>
    public (int Reached, int Of) islandRank { get; private set; }

    private int stageStartFrame;
    private DateTimeOffset stageStartTime;

    private static SceneObject? Child(Component? parent, string name) =>
        parent?.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private static Vector2 Centre(SceneObject target) => target.RequireRectTransform().WorldRect.Center;

    private static AirportController? Airport => GameState.current.currentAirport;

    /// <summary>The whole play; each screenshot is followed by a few frames, so the next step's changes come after it is taken.</summary>
    public IEnumerable<PlayerStep> Play()
    {
        foreach (var step in Stages())
        {
            yield return step;
            if (step.Kind == PlayerStepKind.Shot) yield return PlayerStep.Wait(2);
        }
    }

    private IEnumerable<PlayerStep> Stages()
    {
        stageStartTime = clock.Now;
        foreach (var step in Boot()) yield return step;
        if (failure is not null) yield break;
        foreach (var step in Tutorial()) yield return step;
        if (failure is not null) yield break;
        foreach (var step in PlayHome()) yield return step;
        if (failure is not null) yield break;
        // Guidance points at the events tab once the rank has opened events, so it is followed from the airport then.
        foreach (var step in FollowGuidance()) yield return step;
        if (failure is not null) yield break;
        foreach (var step in JoinTheEvent()) yield return step;
        if (failure is not null) yield break;
        foreach (var step in PlayTheEvent()) yield return step;
        if (failure is not null) yield break;
        foreach (var step in EndTheEvent()) yield return step;
        Messenger.RemoveObserver(observer);
    }

    /// <summary>Ends a stage: its screenshot and its row of frames and game time.</summary>
    private PlayerStep EndStage(string name)
    {
        stages.Add((name, frame() - stageStartFrame, clock.Now - stageStartTime));
        stageStartFrame = frame();
        stageStartTime = clock.Now;
        return PlayerStep.Shot($"{ShotPrefix}{stagePrefix}{stages.Count:00}-{name}.png");
    }

    /// <summary>
    /// Waits until the condition holds, at most the frames given; each frame waited keeps to the target rate, for what
    /// comes from the server or a worker, unless <paramref name="keepPace"/> is off for a wait whose time is the game's own.
    /// </summary>
    private IEnumerable<PlayerStep> Until(Func<bool> condition, int frames, string what, bool keepPace = true)
    {
        for (var waited = 0; waited < frames; waited += 2)
        {
            if (condition()) yield break;
            yield return keepPace ? PlayerStep.Hold(2) : PlayerStep.Wait(2);
        }
        if (!condition()) failure ??= $"waited {frames} frames for {what}";
    }

    /// <summary>A tap on the target, or the play ends naming it.</summary>
    private IEnumerable<PlayerStep> Tap(SceneObject? target, string name)
    {
        if (target is not { ActiveInHierarchy: true })
        {
            failure ??= $"{name} is not on the screen";
            yield break;
        }
        yield return PlayerStep.Tap(Centre(target));
    }

    private IEnumerable<PlayerStep> Boot()
    {
        // A fresh start asks to download the start-up file from the studio server first; the game restarts into it.
        foreach (var step in Until(() => Find<DownloadConsentPromptPopup>() is not null || Find<MainScreenView>() is { isLoaded: true }, 1500, "the download notice or the main screen"))
            yield return step;
        if (failure is not null) yield break;
        if (Find<DownloadConsentPromptPopup>() is { } notice)
        {
            yield return PlayerStep.Wait(20);
            yield return EndStage("download-notice");
            foreach (var step in Tap(notice.SceneObject.FindChild("Card/Continue"), "the notice's download button")) yield return step;
            foreach (var step in Until(() => Find<DownloadConsentPromptPopup>() is null, 600, "the notice to close")) yield return step;
        }
        foreach (var step in Until(() => Find<MainScreenView>() is { isLoaded: true } && SystemLoader.instance is { isLoadingComplete: true }, 1500, "the main screen after the boot"))
            yield return step;
        if (failure is not null) yield break;
        Messenger.RegisterObserver(OrviaEventBackendSystem.MESSAGE_EVENT_POINTS_UPDATED, observer, p =>
        {
            var position = p.GetValue(OrviaEventBackendSystem.PARAM_LEADERBOARD_POSITION, 0);
            if (placeChanges.Count == 0 || placeChanges[^1].Position != position)
                placeChanges.Add((clock.Now, GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.point), position));
            boardAnswers.Add((position, p.GetValue(OrviaEventBackendSystem.PARAM_LEADERBOARD_TOTAL_MEMBERS, 0)));
        });
        Messenger.RegisterObserver(EventObserver.MESSAGE_EVENT_REWARDS_GIVEN, observer, p =>
        {
            rewardGrants++;
            rewardsGiven.AddRange(p.GetValue<List<Awardable>?>(EventObserver.PARAM_REWARDS_GIVEN, null) ?? []);
        });
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, observer, p =>
        {
            if (p.GetValue<object?>(UISystem.PARAM_CONTROLLER, null) is UIEntityController { id.originalString: UIConstants.overlay_leaderboard_notifier }) tierNotifications++;
        });
        yield return PlayerStep.Wait(30);
        yield return EndStage("boot");
    }

    private IEnumerable<PlayerStep> Tutorial()
    {
        foreach (var step in tutorial.PlayAll()) yield return step;
        if (tutorial.failure is not null)
        {
            failure ??= "tutorial: " + tutorial.failure;
            yield break;
        }
        yield return PlayerStep.Wait(30);
        yield return EndStage("tutorial");
    }

    /// <summary>Waits for the guidance pointer and taps the button it points at, once.</summary>
    private IEnumerable<PlayerStep> FollowGuidance()
    {
        static Button? Pointed() => GuidanceSystem.instance is { IsIndicatorVisible: true, trackedInteractableButton: { IsAlive: true } button } && button.SceneObject.ActiveInHierarchy && button.IsInteractable() ? button : null;
        for (var i = 0; i < 40 && !OnAirport(); i++) yield return Dismiss();
        if ((Find<MainScreenView>() is not { isLoaded: true } main || !main.SceneObject.ActiveInHierarchy) && BottomBarTabs.ShownFace("Main Tab") is { } airportTab)
            foreach (var step in Tap(airportTab, "the airport tab")) yield return step;
        // The pointer shows after its delay, counted in the game's unscaled frame time: a wait of the game's own. A gift
        // that pops in meanwhile holds the player's attention, and the pointer with it, until it is claimed.
        // A gift that pops in during the settling frames after the pointer shows hides it again: claimed, and waited for anew.
        for (var settled = 0; settled < 5; settled++)
        {
            for (var waited = 0; waited < 1800 && Pointed() is null; waited += 2)
            {
                if (RegionalWindowScript.ShownGiftPrompt() is null)
                {
                    yield return PlayerStep.Wait(2);
                    continue;
                }
                foreach (var step in ClaimGift()) yield return step;
                if (failure is not null) yield break;
            }
            if (Pointed() is null) failure ??= "waited 1800 frames for the guidance pointer";
            if (failure is not null) yield break;
            yield return PlayerStep.Wait(20);
            if (Pointed() is not null) break;
        }
        yield return EndStage("guidance-pointer");
        var target = GuidanceSystem.instance!.activeTarget;
        guidanceTargetFollowed = target?.id?.originalString;
        foreach (var step in Tap(Pointed()?.SceneObject, "the button the pointer shows")) yield return step;
        yield return PlayerStep.Wait(30);
        yield return EndStage("guidance-followed");
        // A pointer to the events tab opens the world map, whose first visit flies to the event.
        for (var i = 0; i < 30 && Map() is null; i++) yield return PlayerStep.Wait(2);
        if (Map() is { isShowcasePlaying: true })
        {
            sawShowcase = true;
            yield return PlayerStep.Wait(40);
            yield return EndStage("world-map-showcase");
            foreach (var step in ShowcaseEnd()) yield return step;
        }
    }

    /// <summary>Gifts claimed between the airport plays (while waiting for the guidance pointer).</summary>
    private int giftsClaimedBetweenPlays;

    /// <summary>The pop-in gift on the screen: its prompt tapped, its popup claimed, and its grant (and any video) waited out.</summary>
    private IEnumerable<PlayerStep> ClaimGift()
    {
        foreach (var step in Tap(RegionalWindowScript.ShownGiftPrompt(), "the pop-in gift's prompt")) yield return step;
        foreach (var step in Until(() => RegionalWindowScript.ClaimableGift() is not null, 180, "the pop-in gift's popup")) yield return step;
        if (failure is not null) yield break;
        foreach (var step in Tap(RegionalWindowScript.ClaimableGift(), "the pop-in gift's claim button")) yield return step;
        giftsClaimedBetweenPlays++;
        foreach (var step in Until(() => Find<PIRPopup>() is null && UISystem.instance?.GetEntityByID(UIConstants.popup_simple_wait_shade) is null, 900, "the pop-in gift's grant"))
            yield return step;
    }

    /// <summary>
    /// The home airport played to the rank that opens events, buying one aircraft deal with diamonds on the way. The
    /// player saves its diamonds for the deal, and when the events rank comes before the wallet covers it, plays on
    /// for at most one more rank of the goals and rank-ups that pay diamonds.
    /// </summary>
    private IEnumerable<PlayerStep> PlayHome()
    {
        var budgetStart = frame();
        var home = new RegionalWindowScript(homeRank, 2000 + (homeRank + 1) * 2500, () => frame() - budgetStart,
            playOn: () => offerBought is null && (Airport?.rank ?? 0) < homeRank, saveDiamonds: true);
        airportPlayers.Add(home);
        using var steps = home.Play().GetEnumerator();
        while (true)
        {
            if (offerBought is null && DealToBuy() is { } deal)
            {
                yield return EndStage("home-until-offer");
                foreach (var step in BuyWithDiamonds(deal, "the aircraft deal")) yield return step;
                if (failure is not null) yield break;
                continue;
            }
            if (offerBought is null && DealWithinReach() && OnAirport())
            {
                yield return EndStage("home-until-offer");
                foreach (var step in DealAtHome()) yield return step;
                if (failure is not null) yield break;
                continue;
            }
            if (!steps.MoveNext()) break;
            yield return Renamed(steps.Current, "home-");
        }

        if (!LockedContentSystem.instance!.IsContentUnlocked("events/lte"))
        {
            failure ??= $"the home airport reached rank {(Airport?.rank ?? 0) + 1} in {frame() - budgetStart} frames without opening events";
            yield break;
        }
        yield return EndStage("home-rank");
    }

    /// <summary>The home play's screenshots under this playthrough's names, so the home playthrough's own are left as they are.</summary>
    private static PlayerStep Renamed(PlayerStep step, string part) =>
        step is { Kind: PlayerStepKind.Shot, Name: { } name } ? PlayerStep.Shot(ShotPrefix + part + name.Replace("playthrough-", "", StringComparison.Ordinal)) : step;

    /// <summary>An aircraft deal shown over the screen whose diamond price the wallet covers.</summary>
    private static ShopConfirmationPopup? DealToBuy() =>
        EngineObject.FindObjectsOfType<ShopConfirmationPopup>().FirstOrDefault(p => p.IsAlive && p.offer?.id?.originalString?.StartsWith("aircraft_deal_", StringComparison.Ordinal) == true
            && p.shopItemView is { purchasable.cost: SingleCurrencyCost cost, costView.SceneObject.ActiveInHierarchy: true } && cost.CanAfford(GameState.current.wallet));

    /// <summary>Taps the offer's price in its popup and says yes to the diamond question.</summary>
    private IEnumerable<PlayerStep> BuyWithDiamonds(ShopConfirmationPopup popup, string what)
    {
        var diamonds = GameState.current.wallet["diamonds"];
        var id = popup.offer?.id?.originalString ?? what;
        var contents = BeginPurchaseCheck(popup);
        // An offer that also sells diamonds may leave the wallet where it was: the purchase's own report says it went through.
        var finished = new PurchaseCounter();
        finished.Listen();
        yield return PlayerStep.Wait(20);
        yield return EndStage("offer");
        yield return PlayerStep.Tap(taps.Centre(popup.shopItemView?.costView?.SceneObject, $"{what}'s price"));
        SceneObject? Yes() => UISystem.instance?.GetEntityByID(UIConstants.popup_simple_yes_no)?.entity is { } question ? Child(question, "Yes") : null;
        foreach (var step in Until(() => Yes() is not null || finished.purchases.Count > 0, 120, $"the diamond question of {what}")) yield return step;
        if (failure is not null) yield break;
        if (Yes() is { } yes) yield return PlayerStep.Tap(taps.Centre(yes, "the question's Yes button"));
        foreach (var step in Until(() => finished.purchases.Count > 0, 240, $"the diamonds to pay for {what}")) yield return step;
        if (failure is not null) yield break;
        offerBought = $"{id} at {contents?.Price:0} diamonds, paid with {diamonds:0} in the wallet {WhereBought()}";
        purchasesReported = [.. finished.purchases.Keys];
        EndPurchaseCheck(contents, diamonds);
        yield return PlayerStep.Wait(30);
        yield return EndStage("offer-bought");
        // What the purchase shows (a reveal, a reward list) is moved on by taps until the screen is the airport again,
        // and stays so for a moment: the reward list may come up a little after the reveal has gone.
        for (int i = 0, calm = 0; i < 60 && calm < 3; i++)
        {
            calm = OnAirport() ? calm + 1 : 0;
            yield return calm > 0 ? PlayerStep.Wait(10) : Dismiss();
        }
        // The airport after the purchase: the wallet with the price taken.
        yield return PlayerStep.Shot($"{ShotPrefix}{stagePrefix}offer-bought.png");
    }

    private static bool OnAirport() =>
        Find<MainScreenView>() is { isLoaded: true } && Find<RewardPopup>() is null && Find<AircraftUnlockedPopup>() is null
        && !EngineObject.FindObjectsOfType<ShopConfirmationPopup>().Any(p => p.IsAlive) && !EngineObject.FindObjectsOfType<AircraftUpgradePopup>().Any(p => p.IsAlive);

    /// <summary>One step to put away what covers the airport: a reveal's continue, a reward popup's tap, else the back key.</summary>
    private static PlayerStep Dismiss()
    {
        if (Find<AircraftUnlockedPopup>() is { } unlocked)
            return unlocked.revealed && unlocked.continueButton is { ActiveInHierarchy: true } go ? PlayerStep.Tap(Centre(go)) : PlayerStep.Wait(5);
        if (Find<RewardPopup>() is not null) return PlayerStep.Tap(Rewards.RewardPopupTaps.Next(new Vector2(270, 480), new Vector2(270, 480)));
        if (EngineObject.FindObjectsOfType<AircraftUpgradePopup>().Any(p => p.IsAlive)) return PlayerStep.Wait(5);
        return PlayerStep.Back();
    }

    /// <summary>Waits for the world map's showcase flight to end: an animation in the game's frame time, so its frames are not paced.</summary>
    private IEnumerable<PlayerStep> ShowcaseEnd() => Until(() => Map() is { isShowcasePlaying: false }, 900, "the showcase to end", keepPace: false);

    private static WorldMapScreen? Map() => Find<WorldMapScreen>() is { IsAlive: true } map && map.SceneObject.ActiveInHierarchy ? map : null;

    private IEnumerable<PlayerStep> JoinTheEvent()
    {
        foreach (var step in Until(() => OrviaEventBackendSystem.instance is { dataSettings.isLogin: true } backend && backend.GetActiveEvents().Any(), 1200, "the studio server's running event"))
            yield return step;
        if (failure is not null) yield break;
        var running = OrviaEventBackendSystem.instance!.GetActiveEvents().First();
        eventID = running.EventID;
        foreach (var step in Until(() => BottomBarTabs.ShownFace("Events Tab") is not null, 300, "the events tab")) yield return step;
        foreach (var step in Tap(BottomBarTabs.ShownFace("Events Tab"), "the events tab")) yield return step;
        if (failure is not null) yield break;
        foreach (var step in Until(() => Map() is { isShowcasePlaying: true } || Map() is { scrollRect.Enabled: true }, 300, "the world map")) yield return step;
        if (failure is not null) yield break;
        if (Map()!.isShowcasePlaying)
        {
            sawShowcase = true;
            yield return PlayerStep.Wait(40);
            yield return EndStage("world-map-showcase");
            foreach (var step in ShowcaseEnd()) yield return step;
            if (failure is not null) yield break;
        }
        yield return PlayerStep.Wait(20);
        yield return EndStage("world-map");

        var airportID = running.Data is OrviaEventData { airportID: { } id } ? id.originalString : "";
        foreach (var step in Tap(Child(Map()?.GetWorldMapEntry(airportID)?.nameContainerView, "Join Button"), "the event plate's join button")) yield return step;
        if (failure is not null) yield break;
        foreach (var step in Until(() => Find<EventDownloadConsentPopup>() is not null || Find<EventPreviewPopup>() is not null, 300, "the event's download question or its preview"))
            yield return step;
        if (failure is not null) yield break;
        if (Find<EventDownloadConsentPopup>() is { } consent)
        {
            yield return PlayerStep.Wait(20);
            yield return EndStage("event-download-consent");
            foreach (var step in Tap(consent.SceneObject.FindChild("Card/DownloadOnce"), "the download-once button")) yield return step;
            for (var i = 0; i < 600 && Find<EventPreviewPopup>() is null; i++)
            {
                if (!sawDownloadProgress && Find<EventDownloadingPopup>() is { progressFill: { } fill } && fill.SizeDelta.X > 0)
                {
                    sawDownloadProgress = true;
                    yield return EndStage("event-downloading");
                }
                yield return PlayerStep.Hold(1);
            }
        }
        foreach (var step in Until(() => Find<EventPreviewPopup>() is { joinButton.SceneObject.ActiveInHierarchy: true }, 600, "the event preview")) yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(40);
        yield return EndStage("event-preview");
        foreach (var step in Tap(Find<EventPreviewPopup>()?.joinButton?.SceneObject, "the preview's join button")) yield return step;
        foreach (var step in Until(() => GameState.current.currentAirportID?.originalString == airportID && Find<MainScreenView>() is { isLoaded: true }, 900, "the event airport's main screen"))
            yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(30);
        yield return EndStage("event-joined");
    }

    /// <summary>Plays the event airport as at home, while its points go up to the board, for the frames given.</summary>
    private IEnumerable<PlayerStep> PlayTheEvent()
    {
        var budgetStart = frame();
        var boardShot = false;
        var nextShot = budgetStart + eventFrames / 4;
        foreach (var step in IslandPlay(eventFrames))
        {
            yield return step;
            if (frame() >= nextShot)
            {
                nextShot += eventFrames / 4;
                yield return PlayerStep.Shot($"{ShotPrefix}event-play-rank-{(Airport?.rank ?? 0) + 1}-frame-{frame() - budgetStart}.png");
            }
            if (Find<LeaderboardProgressBar>() is { shownStatus: { response: not null } status } && status.position > 0)
            {
                if (firstShownPosition == 0) firstShownPosition = status.position;
                lastShownPosition = status.position;
            }
            if (!boardShot && tierNotifications > 0 && OnAirport())
            {
                boardShot = true;
                yield return EndStage("event-tier-notification");
            }
        }
        reachedLastRank = Airport is { model.ranks: { } ranks } island && island.rank >= ranks.Count - 1;
        if (Airport is { model.ranks: { } all } played) islandRank = (played.rank + 1, all.Count);
        // The last moves of play settle; the newest points reach the board before the end.
        for (var i = 0; i < 20 && !OnAirport(); i++) yield return Dismiss();
        yield return PlayerStep.Wait(400);
        pointsAtEnd = GameState.current.GetCurrency(Orvia.Economy.AirportCurrency.point);
        yield return EndStage("event-played");
    }

    /// <summary>
    /// The event airport played as at home, for the frames given or until <paramref name="done"/>, on the event's
    /// faster clock; the home play's look at the map tab is left out (the airport is played at once).
    /// </summary>
    private IEnumerable<PlayerStep> IslandPlay(int frames, Func<bool>? done = null)
    {
        var budgetStart = frame();
        var play = new RegionalWindowScript(99, frames, () => frame() - budgetStart);
        islandPlayer = play;
        airportPlayers.Add(play);
        using var steps = play.Play().GetEnumerator();
        var skippedMapVisit = false;
        var onMapSince = -1;
        while (frame() - budgetStart < frames && done?.Invoke() != true && steps.MoveNext())
        {
            if (!skippedMapVisit && steps.Current is { Kind: PlayerStepKind.Tap } tap && BottomBarTabs.ShownFace("Map Tab") is { } mapTab
                && tap.Position == mapTab.RequireRectTransform().WorldRect.Center)
            {
                skippedMapVisit = true;
                continue;
            }
            yield return Renamed(steps.Current, "island-");
            if (stagePrefix.Length > 0 && frame() / 250 != (frame() - steps.Current.Frames) / 250) Trace($"island play ({steps.Current.Kind})");
            clock.Advance(TimeSpan.FromSeconds(steps.Current.Frames * extraEventSecondsPerFrame));
            // The home play finds nothing to do on this airport's map: after a while the player goes back to the airport by its tab.
            var onMap = BottomBarTabs.ShownFace("Map Tab")?.Name == "Lit" && !EngineObject.FindObjectsOfType<MapSlidePopup>().Any(p => p.SceneObject.ActiveInHierarchy);
            onMapSince = onMap ? (onMapSince < 0 ? frame() : onMapSince) : -1;
            if (onMapSince >= 0 && frame() - onMapSince > 150 && BottomBarTabs.ShownFace("Main Tab") is { } airportTab)
            {
                mapExits++;
                mapScreensAlive = Math.Max(mapScreensAlive, EngineObject.FindObjectsOfType<MapScreen>().Count(m => m.IsAlive));
                onMapSince = -1;
                yield return PlayerStep.Tap(Centre(airportTab));
            }
        }
    }

    private IEnumerable<PlayerStep> EndTheEvent()
    {
        record = GameState.current.inProgressEventRewardsDatas.GetValueOrDefault(eventID!);
        if (record is null)
        {
            failure ??= "no reward record: the points never reached the board";
            yield break;
        }
        diamondsBeforeEnd = GameState.current.wallet["diamonds"];
        var end = GameState.current.participatingEvents.GetValueOrDefault(eventID!)?.EventEndDate ?? DateTime.MinValue;
        if (end > clock.Now.UtcDateTime) clock.Advance(end - clock.Now.UtcDateTime + TimeSpan.FromMinutes(1));
        foreach (var step in Until(() => Find<EventEndedPopup>() is { IsAlive: true }, 900, "the event-ended popup")) yield return step;
        if (failure is not null) yield break;
        yield return PlayerStep.Wait(60);
        endedRankText = Find<EventEndedPopup>()?.rankLabel?.Text;
        yield return EndStage("event-ended");
        foreach (var step in Tap(Find<EventEndedPopup>()?.SceneObject.FindChild("Card/Face/Close Button"), "the event-ended popup's button")) yield return step;
        if (failure is not null) yield break;
        // Home after days away: the event's end is told first; the welcome-back popup waits for the main screen behind it.
        foreach (var step in Until(() => Find<LeaderboardMilestonePopup>() is { isEventEndedPopup: true } || WelcomeBack() is not null, 600, "the ended leaderboard")) yield return step;
        if (failure is not null) yield break;
        if (WelcomeBack() is not null)
        {
            failure ??= "the welcome-back popup opened before the event's end was told";
            yield break;
        }
        if (Find<LeaderboardMilestonePopup>() is not { isEventEndedPopup: true })
        {
            failure ??= "the way home did not end on the ended leaderboard";
            yield break;
        }
        yield return PlayerStep.Wait(40);
        yield return EndStage("ended-milestones");
        foreach (var step in Tap(Find<LeaderboardMilestonePopup>()?.SceneObject.FindChild("Card/Face/Header/Leaderboard Tab"), "the ended popup's leaderboard tab")) yield return step;
        yield return PlayerStep.Wait(60);
        yield return EndStage("ended-leaderboard");
        foreach (var step in Tap(Find<LeaderboardMilestonePopup>()?.SceneObject.FindChild("Card/Face/Header/Close"), "the ended leaderboard's close button")) yield return step;
        if (failure is not null) yield break;
        foreach (var step in Until(() => Find<EventEndedRewardPopup>() is not null, 600, "the event-ended reward popup")) yield return step;
        if (failure is not null) yield break;
        // Taps move the reveal on, milestone by milestone, into the leaderboard's boxes and its summary, and close it.
        var summaryShot = false;
        for (var i = 0; i < 60 && Find<EventEndedRewardPopup>() is { IsAlive: true } popup; i++)
        {
            if (i == 2) yield return EndStage("ended-reward-reveal");
            if (!summaryShot && popup.hasSpawnedSummary)
            {
                summaryShot = true;
                yield return PlayerStep.Wait(40);
                yield return EndStage("ended-reward-summary");
            }
            // The summary ends on its continue button; before it, a tap anywhere moves the reveal on.
            if (WelcomeBack() is not null)
            {
                failure ??= "the welcome-back popup opened over the event's reward popup";
                yield break;
            }
            var target = popup.closeButton is { ActiveInHierarchy: true } close ? close : popup.SceneObject.FindChild("Tap Catcher");
            foreach (var step in Tap(target, "the reward popup")) yield return step;
            yield return PlayerStep.Wait(40);
        }
        if (Find<EventEndedRewardPopup>() is not null)
        {
            failure ??= "the event-ended reward popup did not close";
            yield break;
        }
        yield return PlayerStep.Wait(30);
        // The offline earnings come once the event's popups are done, before or after the missed-reward offer.
        foreach (var step in CollectWelcomeBack()) yield return step;
        diamondsAfterRewards = GameState.current.wallet["diamonds"];
        yield return EndStage("rewards-in-wallet");

        foreach (var step in ActOnMissedOffer()) yield return step;
        if (failure is not null) yield break;
        if (!sawWelcomeBack) foreach (var step in CollectWelcomeBack()) yield return step;
        if (!sawWelcomeBack)
        {
            failure ??= "no welcome-back popup after days away from home";
            yield break;
        }
        yield return PlayerStep.Wait(30);
        yield return EndStage("home-after-event");
        foreach (var step in DealAtHome()) yield return step;
    }

    /// <summary>
    /// The aircraft deal the main screen offers, opened from its button: bought with diamonds when the wallet
    /// covers it (the event's rewards may have made it so), else put away with the back key.
    /// </summary>
    private IEnumerable<PlayerStep> DealAtHome()
    {
        if (offerBought is not null) yield break;
        if (Find<AircraftDealButton>() is not { button: { } button } || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable())
        {
            offerSeen ??= "no aircraft deal on the main screen";
            yield break;
        }
        dealOpenings++;
        yield return PlayerStep.Tap(Centre(button.SceneObject));
        for (var i = 0; i < 60 && !EngineObject.FindObjectsOfType<ShopConfirmationPopup>().Any(p => p.IsAlive); i++) yield return PlayerStep.Wait(2);
        if (!EngineObject.FindObjectsOfType<ShopConfirmationPopup>().Any(p => p.IsAlive))
        {
            // Kept for the pacing table: the button's offer may have run out while the clock was moved past the event.
            offerSeen = $"the deal button opened nothing (its offer {(Vantor.Offers.OfferService.instance?.FindActiveOffers("aircraft_deal").Any() == true ? "is active" : "has run out")})";
            yield return EndStage("aircraft-deal-button");
            yield break;
        }
        yield return PlayerStep.Wait(20);
        var popup = EngineObject.FindObjectsOfType<ShopConfirmationPopup>().First(p => p.IsAlive);
        offerSeen = $"{popup.offer?.id?.originalString ?? popup.shopItemView?.shopItem?.id?.originalString} at {(popup.shopItemView?.purchasable?.cost as SingleCurrencyCost)?.currencyAmount:0} diamonds with {GameState.current.wallet["diamonds"]:0} in the wallet";
        if (DealToBuy() is { } deal)
        {
            foreach (var step in BuyWithDiamonds(deal, "the aircraft deal")) yield return step;
            yield break;
        }
        yield return EndStage("aircraft-deal");
        yield return PlayerStep.Back();
        foreach (var step in Until(() => !EngineObject.FindObjectsOfType<ShopConfirmationPopup>().Any(p => p.IsAlive), 120, "the aircraft deal to close")) yield return step;
    }

    /// <summary>Waits a while for the welcome-back popup; when it shows, takes its shot and collects it.</summary>
    private IEnumerable<PlayerStep> CollectWelcomeBack()
    {
        for (var i = 0; i < 150 && WelcomeBack() is null; i++) yield return PlayerStep.Wait(2);
        if (WelcomeBack() is not { } welcome) yield break;
        yield return PlayerStep.Wait(30);
        if (!sawWelcomeBack) yield return EndStage("home-welcome-back");
        sawWelcomeBack = true;
        foreach (var step in Tap(Child(welcome, "Collect"), "the welcome-back popup's collect button")) yield return step;
        foreach (var step in Until(() => WelcomeBack() is null, 300, "the welcome-back popup to close")) yield return step;
    }

    private static WelcomeBackPopup? WelcomeBack() =>
        UISystem.instance?.GetEntityByID(UIConstants.popup_welcome_back) is { state: UIEntityState.visible, entity: WelcomeBackPopup popup } ? popup : null;

    private static ShopConfirmationPopup? MissedOffer() =>
        EngineObject.FindObjectsOfType<ShopConfirmationPopup>().FirstOrDefault(p => p.IsAlive && p.offer?.categories.Contains(EventObserver.MISSED_REWARD_TAG) == true);
}
