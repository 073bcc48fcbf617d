using System.Collections;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The airport's home screen (<c>screen_main</c>): the name plate, the boost and prize-wheel buttons and the
/// list of facility cards. Its start holds back popups that wait for the main screen until loading ends,
/// lets the airport rank up, and it shows the goal reward and rank-up popups when their time comes.
/// </summary>
public class MainScreenView : UIEntityView, IMessageObserver
{
    public const string viewLock = "MainScreenLoading";
    public const string MESSAGE_MAIN_SCREEN_CHANGED = "mainScrenChanged";
    public const string PARAM_SHOW_MAIN = "showMain";
    public const string MESSAGE_SCROLL_MAIN_SCREEN = "scrollMainScreen";
    public const string MESSAGE_FORCE_CLAIM_MILESTONES = "forceClaimFacilityMilestones";
    public const string MESSAGE_MAKE_BOOST_SCREEN_FREE = "makeBoostScreenFree";
    public const string MESSAGE_MAKE_AIRCRAFT_BOOST_FREE = "makeAircraftBoostFree";
    public const string MESSAGE_GOAL_REWARD_POPUP_SPAWNED = "goalRewardPopupSpawned";
    public const string UI_NAME_BOOST = "boost";
    public const string UI_NAME_WHEEL = "wheel";

    public SceneObject? facilityContainer;
    public Func<SceneObject, OwnedFacilityView>? ownedCardTemplate;
    public Func<SceneObject, UnownedFacilityView>? unownedCardTemplate;
    public float costRefreshFrequency = 0.5f;
    public ScrollRect? scrollRect;
    public List<CanvasGroup> canvasGroupObjects = [];
    public List<Label> titleLabels = [];
    public ProgressBar? boostProgressBar;
    public Label? boostTimer, boostCTA, spinLabel;
    public SceneObject? boostActive, boostInactive, boostInfiniteIcon;

    /// <summary>The ring around the player's portrait, drawn at hue 0 and turned to the airport's hue.</summary>
    public Image? avatarContainerImage;

    public bool isLoaded;
    public bool isShowingMain = true;
    public readonly List<OwnedFacilityView> ownedFacilities = [];
    public readonly List<UnownedFacilityView> unownedFacilities = [];
    public double lastKnownCashAmount, lastKnownCustomerAmount;
    public TimeSpan maxDuration;
    private readonly CooldownTracker updateCooldown = new();
    private readonly NumberReplacer numberReplacer = new();

    // Both texts are refreshed three times a second; they are made again only when what they show changes.
    private readonly CountdownText boostCountdown = new();
    private string? spinText;
    private (bool Free, int Available, int Max, string? Locale) shownSpins;

    public static AirportController? currentAirport => GameState.current.currentAirport;

    protected override void OnStart()
    {
        base.OnStart();
        OrviaDistractionMonitors.instance?.AllAddView(viewLock);
        TintAvatarFrame();
        maxDuration = TimeSpan.FromHours(OwnedFacilityView.Variable("adBoostMaximumDuration", 0));
        SetupNamePlate();
        SpawnMissingFacilities();
        RefreshBoostVisibility();
        Invoke(FinishLoading, 0.1);
        if (currentAirport is { } airport) airport.readyToRankUp = true;
        InvokeRepeating(RefreshCostsIfDifferent, costRefreshFrequency, costRefreshFrequency);

        Messenger.RegisterObserver(AirportController.MESSAGE_FACILITY_OPENED, this, OnFacilityOpened);
        Messenger.RegisterObserver(AirportController.MESSAGE_FACILITY_CONSUMED, this, OnFacilityConsumed);
        Messenger.RegisterObserver(AirportController.MESSAGE_CORE_RANK_UP, this, SpawnRankUpPopup);
        Messenger.RegisterObserver(AirportController.MESSAGE_FINAL_MILESTONE_GOAL_RANK_UP, this, SpawnFinalMilestoneRankUpPopup);
        Messenger.RegisterObserver(GoalController.MESSAGE_GOAL_CLAIMED, this, SpawnRewardPopup);
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, this, SpawnMissingFacilities);
        Messenger.RegisterObserver(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, this, SpawnMissingFacilities);
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this, SpawnMissingFacilities);
        // A new rank may allow facilities that no purchase or content change would bring to the list.
        Messenger.RegisterObserver(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, this, SpawnMissingFacilities);
        Messenger.RegisterObserver(MESSAGE_MAIN_SCREEN_CHANGED, this, p => ToggleToMap(p.GetValue(PARAM_SHOW_MAIN, false)));
        Messenger.RegisterObserver(MESSAGE_SCROLL_MAIN_SCREEN, this, p => OnScrollMainScreen(p.GetValue("index", 0)));
        Messenger.RegisterObserver(MESSAGE_FORCE_CLAIM_MILESTONES, this, p => ForceClaimFacilityMilestones(p.GetValue("index", 0)));
        // Storyboard clips hand out a free boost through these; nothing in the game sends them itself.
        Messenger.RegisterObserver(MESSAGE_MAKE_BOOST_SCREEN_FREE, this, MakeNextBoostWatchFree);
        Messenger.RegisterObserver(MESSAGE_MAKE_AIRCRAFT_BOOST_FREE, this, MakeNextAircraftBoostFree);
        Messenger.RegisterObserver(AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED, this, RefreshBoostVisibility);
        Messenger.RegisterObserver(Orvia.Achievements.OrviaAchievementController.MESSAGE_ACHIEVEMENT_COMPLETED, this, AchievementCompletionNotifier.SpawnFor);
    }

    public void FinishLoading()
    {
        isLoaded = true;
        var monitors = OrviaDistractionMonitors.instance;
        if (ownedFacilities.Count == 0)
        {
            Messenger.Dispatch(OwnedFacilityView.MESSAGE_GO_TO_THE_MAP);
            monitors?.AllRemoveView(viewLock);
        }
        else
        {
            monitors?.AllRemoveView(viewLock);
            monitors?.AllAddView(UIConstants.screen_main);
        }
        UISystem.instance?.DespawnID(UIConstants.overlay_loading);
        MainScreenMessages.AnnounceLoaded(currentAirport?.id);
        ShowUnshownRewards();
        AssetBundleSystem.instance?.UnloadUnusedResources();
        // A migrated save asks for one fresh load of its airport once the game is up, so the airport is built from the migrated state.
        if (GameState.current.resetGameAfterMigration)
        {
            GameState.current.resetGameAfterMigration = false;
            if (WorldService.instance is { } world) world.ReloadAirport();
            else Engine.Diagnostics.Log.Warning("[MainScreenView] The airport cannot be reloaded after the migration: there is no world service");
        }
    }

    /// <summary>The airport's "avatarContainerHue" (turns of the colour wheel, 0 without one) colours the avatar frame.</summary>
    public void TintAvatarFrame() =>
        avatarContainerImage?.SetMaterialProperties(currentAirport?.model?.orphanData?.GetValue(AirportConstants.avatarContainerHue, 0f) ?? 0f);

    public void SetupNamePlate()
    {
        var text = GameTexts.AirportName(currentAirport?.id?.originalString);
        var key = $"airport_name/{currentAirport?.id}";
        if (LocalizationSystem.localizer.ContainsKey(key)) text = LocalizationSystem.localizer.Localize(key);
        foreach (var label in titleLabels) OwnedFacilityView.SetText(label, text);
    }

    /// <summary>Makes a card for every opened facility that has none, placed in the airport's facility order.</summary>
    public void SpawnMissingFacilities()
    {
        if (currentAirport is not { model: { } model } airport || facilityContainer is null || ownedCardTemplate is null) return;
        var unowned = OwnedFacilityView.IntVariable("unlockFacilitiesFromMainScreen", 0) != 0 && unownedCardTemplate is not null;
        foreach (var facility in model.facilities ?? [])
        {
            if (facility is null || IsFacilitySpawned(facility)) continue;
            if (airport.GetFacilityController(facility.id) is { } controller) SpawnOwnedFacility(controller);
            else if (unowned && !airport.IsFacilityHidden(facility) && facility.componentFacilities.Count == 0) SpawnUnownedFacility(facility);
        }
    }

    private bool IsFacilitySpawned(FacilityModel facility) =>
        ownedFacilities.Any(card => card.controller?.model == facility) || unownedFacilities.Any(card => card.model == facility);

    public UnownedFacilityView SpawnUnownedFacility(FacilityModel facility)
    {
        var card = unownedCardTemplate!(facilityContainer!);
        unownedFacilities.Add(card);
        card.Initialize(facility);
        return card;
    }

    public OwnedFacilityView SpawnOwnedFacility(FacilityController controller)
    {
        var card = ownedCardTemplate!(facilityContainer!);
        ownedFacilities.Add(card);
        card.Initialize(controller);
        var facilities = currentAirport?.model?.facilities ?? [];
        var k = facilities.IndexOf(controller.model!);
        var before = ownedFacilities.FirstOrDefault(other => other != card && facilities.IndexOf(other.controller!.model!) > k);
        if (before is not null) card.SceneObject.SetSiblingIndex(before.SceneObject.SiblingIndex);
        return card;
    }

    /// <summary>
    /// "facilityOpened": the facility's offer card gives way to its owned card in the same place; a facility
    /// that had no offer card (offers are off, or it was made by fusing others) comes in at the top of the list.
    /// </summary>
    private void OnFacilityOpened(SmartDictionary parameters)
    {
        if (parameters.GetValue<FacilityController?>(AirportController.PARAM_FACILITY_CONTROLLER, null) is not { model: { } model } controller
            || facilityContainer is null || ownedCardTemplate is null) return;
        var position = 0;
        if (unownedFacilities.FirstOrDefault(card => card.model == model) is { } offer)
        {
            position = offer.SceneObject.SiblingIndex;
            unownedFacilities.Remove(offer);
            // Out of the list at once: the destruction itself waits for the end of the frame.
            offer.SceneObject.SetParent(null);
            EngineObject.Destroy(offer.SceneObject);
        }
        if (IsFacilitySpawned(model)) return;
        SpawnOwnedFacility(controller).SceneObject.SetSiblingIndex(position);
    }

    private void OnFacilityConsumed(SmartDictionary parameters)
    {
        var controller = parameters.GetValue<FacilityController?>(AirportController.PARAM_FACILITY_CONTROLLER, null);
        var card = ownedFacilities.FirstOrDefault(c => c.controller == controller);
        if (card is null) return;
        ownedFacilities.Remove(card);
        card.Dispose();
        EngineObject.Destroy(card.SceneObject);
    }

    public void RefreshCostsIfDifferent()
    {
        var state = GameState.current;
        var cash = state.GetCurrency(AirportCurrency.cash);
        var customers = state.GetCurrency(AirportCurrency.customer);
        if (cash == lastKnownCashAmount && customers == lastKnownCustomerAmount) return;
        lastKnownCashAmount = cash;
        lastKnownCustomerAmount = customers;
        foreach (var card in ownedFacilities) card.RefreshCosts();
        foreach (var card in unownedFacilities) card.RefreshCosts();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (TimeSystem.trustedTime is not { } now || currentAirport is not { } airport) return;
        if (!updateCooldown.IsCooled(0.3f)) return;
        var boosting = airport.adBoostExpireTime > now;
        var adRemover = GameState.current.hasAdRemover;
        var remaining = airport.adBoostExpireTime - now;
        if (boostProgressBar is not null)
            boostProgressBar.Value = boosting ? (maxDuration.Ticks <= 0 ? 1f : ProgressRatio.Of(remaining.Ticks, maxDuration.Ticks)) : 0f;
        boostActive?.SetActive(boosting && !adRemover);
        boostInactive?.SetActive(!boosting || adRemover);
        // The timer sits on the running boost's face, hidden while no boost runs.
        OwnedFacilityView.SetText(boostTimer, boostCountdown.Write("boost_screen/boost_duration", boosting ? remaining : TimeSpan.Zero));
        (bool Free, int Available, int Max, string? Locale) spins = (airport.hasFreeSpin, airport.availableSpins, OwnedFacilityView.IntVariable("adMaxSpin", 0), LocalizationSystem.localizer.currentLocale);
        if (spinText is null || spins != shownSpins)
        {
            numberReplacer["availableSpin"] = spins.Available;
            numberReplacer["maxSpin"] = spins.Max;
            spinText = OwnedFacilityView.Localize(spins.Free ? "main/wheel/freeSpin" : "main/wheel/spinsAvailable", numberReplacer);
            shownSpins = spins;
        }
        OwnedFacilityView.SetText(spinLabel, spinText);
    }

    /// <summary>With the ad remover the boost runs for good: the button says so and shows the infinite mark.</summary>
    public void RefreshBoostVisibility()
    {
        var adRemover = GameState.current.hasAdRemover;
        OwnedFacilityView.SetText(boostCTA, OwnedFacilityView.Localize(adRemover ? "boost_ad_removed" : "boost"));
        if (adRemover) boostInfiniteIcon?.SetActive(true);
    }

    /// <summary>The prize wheel button: the wheel screen.</summary>
    public void SpawnSpinWheelScreen() => SpawnFromHeader(UI_NAME_WHEEL, UIConstants.screen_spin_wheel);

    /// <summary>The boost button: the boost screen, unless the ad remover already keeps the boost running.</summary>
    public void SpawnBoostScreen()
    {
        if (GameState.current.hasAdRemover) return;
        SpawnFromHeader(UI_NAME_BOOST, UIConstants.screen_boost);
    }

    /// <summary>Reports the header button's tap as a UI interaction of the main screen and opens its screen.</summary>
    private static void SpawnFromHeader(string uiName, string screenID)
    {
        Messenger.Dispatch(TabController.MESSAGE_UI_INTERACTION, new SmartDictionary
        {
            [TabController.PARAM_UI_TYPE] = TabController.DEFAULT_UI_TYPE,
            [TabController.PARAM_UI_ACTION] = TabController.DEFAULT_UI_ACTION,
            [TabController.PARAM_UI_NAME] = uiName,
            [TabController.PARAM_UI_LOCATION] = UIConstants.screen_main,
        });
        UISystem.instance?.Spawn(screenID);
    }

    /// <summary>"goalClaimed": the goal's rewards are shown once the main screen is the current view.</summary>
    private void SpawnRewardPopup(SmartDictionary parameters)
    {
        if (parameters.GetValue(GoalController.PARAM_SKIP_REWARD_POPUP, false)) return;
        var controller = SpawnRewardPopup(parameters.GetValue<object?>(AirportController.PARAM_REWARDS, null));
        if (controller is not null) controller.onSpawned += _ => Messenger.Dispatch(MESSAGE_GOAL_REWARD_POPUP_SPAWNED);
    }

    /// <summary>Opens <c>popup_reward</c> with the items, to show once the main screen is the current view.</summary>
    private static UIEntityController? SpawnRewardPopup(object? rewards)
    {
        if (UISystem.instance is not { } ui || !ui.HasEntityData(UIConstants.popup_reward)) return null;
        var record = ui.GetEntityData(UIConstants.popup_reward);
        record.requiredCurrentViews = [UIConstants.screen_main];
        return ui.Spawn(record, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = rewards });
    }

    /// <summary>
    /// Rewards parked for this airport while another was current are shown now in a reward popup of their
    /// own; they leave the parked list once that popup has gone. Items still for another airport stay parked.
    /// </summary>
    public void ShowUnshownRewards()
    {
        var parked = GameState.current.rewardsToShow;
        var awarder = OrviaRewardSystem.Awarder;
        var here = parked.Where(r => awarder?.GetHandlerForAwardable(r) is not TerminalAwardableHandler handler || !handler.IsForAnotherAirport(r)).ToList();
        if (here.Count == 0 || SpawnRewardPopup(here.ToList()) is not { } controller) return;
        controller.onDestroyed += _ =>
        {
            foreach (var reward in here) parked.Remove(reward);
        };
    }

    private void SpawnRankUpPopup() => StartRoutine(WaitToSpawnRankUpPopup(false));

    private void SpawnFinalMilestoneRankUpPopup() => StartRoutine(WaitToSpawnRankUpPopup(true));

    private IEnumerator WaitToSpawnRankUpPopup(bool lastEventMilestone)
    {
        while (OrviaDistractionMonitors.instance?.primaryDistractionMonitor?.currentView != UIConstants.screen_main) yield return null;
        while (UISystem.instance?.GetEntityByID(UIConstants.popup_reward) is { state: not UIEntityState.waitingToSpawn }) yield return null;
        var arguments = new SmartDictionary();
        if (lastEventMilestone) arguments[RankUpPopup.PARAM_IS_LAST_EVENT_MILESTONE] = true;
        else if (currentAirport is { } airport && OrviaRewardSystem.Awarder is { } awarder)
            arguments[RankUpPopup.PARAM_REWARDS] = awarder.Collapse(awarder.Expand(airport.rankUpRewards)).ToList();
        UISystem.instance?.Spawn(UIConstants.popup_rank_up, arguments);
    }

    /// <summary>The back key on the main screen asks whether to leave the game; on the map the map screen answers it.</summary>
    public override bool OnCustomBackAction()
    {
        if (!isShowingMain) return false;
        QuitGamePrompt.Ask();
        return true;
    }

    public void ToggleToMap(bool show)
    {
        isShowingMain = show;
        foreach (var group in canvasGroupObjects)
        {
            group.Alpha = show ? 1f : 0f;
            group.BlocksRaycasts = show;
        }
        var monitors = OrviaDistractionMonitors.instance;
        if (!show) monitors?.AllRemoveView(UIConstants.screen_main);
        else if (isLoaded) monitors?.AllAddViewIfNew(UIConstants.screen_main);
    }

    public void OnScrollMainScreen(int index)
    {
        if (scrollRect?.Content is not { } content || index < 0 || index >= content.SceneObject.Count()) return;
        var viewport = scrollRect.ViewRect!.Rect.Height;
        var child = content.SceneObject.ElementAt(index).RequireRectTransform();
        var travel = content.Rect.Height - viewport;
        if (travel <= 0) return;
        var centre = -child.AnchoredPosition.Y + child.Rect.Height / 2f;
        scrollRect.VerticalNormalizedPosition = 1f - ProgressRatio.Of(centre - viewport / 2f, travel);
    }

    /// <summary>The boost screen's next boost needs no video.</summary>
    public void MakeNextBoostWatchFree() => GameState.current.hasFreeBoostWatch = true;

    /// <summary>The next aircraft boost needs no video.</summary>
    public void MakeNextAircraftBoostFree() => GameState.current.freeAircraftAdWatch = true;

    public void ForceClaimFacilityMilestones(int index)
    {
        for (var i = 0; i < ownedFacilities.Count; i++)
            if (index == -1 || index == i) ownedFacilities[i].ClaimMilestone();
    }
}
